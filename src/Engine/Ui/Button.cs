using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// Makes the interface element on its object clickable: a press and a release over it, while interactable, raise
/// OnClick. Handlers bound in the scene stay when the run-time ones are removed (a dialog rebinding its close).
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public SceneEvent<Button> OnClick { get; private set; } = new();

    /// <summary>The element whose rectangle the button answers in.</summary>
    public UiElement? Element => GetComponent<UiElement>();

    /// <summary>
    /// What a click does; called by the interface input, and by tests and keys that press a button directly.
    /// </summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            OnClick.Invoke(this);
        }
    }
}
