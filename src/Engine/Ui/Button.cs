using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Ui;

/// Makes the interface element on its object clickable: a press and a release over it, while interactable, raise
/// OnClick. Handlers bound in the scene stay when the run-time ones are removed (a dialog rebinding its close).
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public SceneEvent<Button> OnClick { get; private set; } = new();

    /// The element whose rectangle the button answers in.
    public UiElement? Element => GetComponent<UiElement>();

    /// What a click does; called by the interface input, and by tests and keys that press a button directly.
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke(this);
    }
}
