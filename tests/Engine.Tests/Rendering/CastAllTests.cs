/*
 * Places colliders in a TestScene and checks which of them a point cast returns, in what order,
 * and which object receives pointer events. The first two tests query Physics.CastAll straight
 * after setup, without stepping the scene. The pointer test instead queues input on the test
 * backend and steps the scene so that the input is delivered, then reads the journal its two
 * probes share.
 */
using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Rendering;

/// <summary>The cast at a point through the colliders, and the pointer press and release it delivers.</summary>
public class CastAllTests
{
    [Fact]
    public void CastAll_ReturnsHitsNearestFirstThenHigherSortingOrder_SkippingOffColliders()
    {
        using var t = new TestScene();
        BoxCollider2D Add(string name, float z, int order)
        {
            var obj = t.Scene.CreateObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            obj.AddComponent<SpriteRenderer>().SortingOrder = order;
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 2);
            return box;
        }
        // Each box is 2 x 2 around its object, so those at the origin cover -1 to 1 and contain
        // (0.5, 0.5). Lower z counts as nearer.
        Add("room", -1.31f, 0);
        Add("chair", -1.31f, 3);
        Add("overlay", -2f, 0);
        Add("character", -3f, 0);
        // Ties with the chair in both depth and sorting order; the expected list then puts the
        // collider added later first.
        Add("sameAsChairLater", -1.31f, 3);
        Add("switchedOff", -5f, 0).Enabled = false;
        Add("inactive", -5f, 0).SceneObject.SetActive(false);
        // Nearest of all by z, but its box spans x from 3 to 5, so the point misses it.
        Add("elsewhere", -6f, 0).Transform.Position = new Vector3(4, 0, -6f);

        var hits = t.Scene.Physics.CastAll(new Vector2(0.5f, 0.5f)).Select(c => c.SceneObject.Name);

        Assert.Equal(new[] { "character", "overlay", "sameAsChairLater", "chair", "room" }, hits);
    }

    [Fact]
    public void PolygonCollider_FollowsThePictureIncludingItsHole()
    {
        using var t = new TestScene();
        // A 30 x 30 ring: opaque except a 10 x 10 hole in the middle.
        var pixels = new byte[30 * 30 * 4];
        for (var y = 0; y < 30; y++)
        {
            for (var x = 0; x < 30; x++)
            {
                if (x < 10 || x >= 20 || y < 10 || y >= 20)
                {
                    // Only the alpha byte is set; colour stays 0, so the shape can come from
                    // opacity alone.
                    pixels[(y * 30 + x) * 4 + 3] = 255;
                }
            }
        }

        var obj = t.Scene.CreateObject("Ring");
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        obj.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole("ring", new Texture("ring", 30, 30, pixels), 100f);
        obj.AddComponent<PolygonCollider2D>();

        // 30 pixels at 100 a unit, scaled by 2, reach 0.3 either side of the centre, and the hole
        // reaches 0.1. So -0.25 lies on the ring, 0 in the hole and 0.35 outside.
        Assert.Single(t.Scene.Physics.CastAll(new Vector2(-0.25f, 0f)));
        Assert.Empty(t.Scene.Physics.CastAll(new Vector2(0f, 0f)));
        Assert.Empty(t.Scene.Physics.CastAll(new Vector2(0.35f, 0f)));
    }

    [Fact]
    public void PointerPress_GoesToTheFrontMostColliderAndItsReleaseToTheSameObject()
    {
        using var t = new TestScene();
        var journal = new Core.Journal();
        foreach (var (name, z) in new[] { ("back", 0f), ("front", -1f) })
        {
            var obj = t.Scene.CreateObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
            var probe = obj.AddComponent<Core.Probe>();
            probe.Journal = journal;
            probe.Label = name;
        }
        t.Step();
        // Drops whatever the probes wrote during the first frame.
        journal.Lines.Clear();
        t.Backend.PressPointer(t.ToScreen(Vector3.Zero));
        t.Step();
        // The release point lies outside both 1 x 1 boxes, so only the remembered press can lead
        // it to the front object.
        t.Backend.ReleasePointer(t.ToScreen(new Vector3(4, 2, 0)));
        t.Step();
        Assert.Equal(new[] { "front:press", "front:release" }, journal.Lines.Where(l => l.Contains("press") || l.Contains("release")));
    }
}
