/*
 * Checks which UI elements a screen point hits, in what order, and how input flags, masks and
 * world-space canvases change that. Layered builds the scene shared by the ordering, control and
 * flag tests, and its tweak callback alters parts of it before UiFixture runs the first frame; the
 * mask and world-canvas tests build their own scenes. Points are passed straight to the queries,
 * so the scripted pointer is never moved or pressed here. Hits returns entity names topmost first,
 * which makes the order part of each expected array.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Lies inside all four boxes of Layered: on both axes Top spans 120 to 180, Front 140 to 240,
    /// and Back with its stretched child 100 to 300.
    /// </summary>
    private static readonly Vector2 Overlap = new(150f, 150f);

    /// Two canvases; the higher sort order is created first so creation order cannot fake the result.
    private static UiFixture Layered(Action<Dictionary<string, Component>>? tweak = null) => new((f, s) =>
    {
        var top = UiFactory.CreateCanvas(s, "TopCanvas", sortOrder: 5);
        var low = UiFactory.CreateCanvas(s, "LowCanvas", sortOrder: 0);
        var parts = new Dictionary<string, Component>
        {
            ["Top"] = UiFixture.Box(top.Rect(), "Top", 120f, 120f, 60f, 60f),
        };
        var panel = UiFixture.Box(low.Rect(), "Back", 100f, 100f, 200f, 200f);
        parts["Back"] = panel;
        parts["Panel"] = panel.Entity.AddComponent<Panel>();
        var child = UiFactory.CreateImage(panel.Rect(), "BackChild", Engine.Rendering.Color.White);
        child.Rect().Stretch();
        parts["BackChild"] = child;
        parts["Front"] = UiFixture.Box(low.Rect(), "Front", 140f, 140f, 100f, 100f);
        // Runs last, when every entry of parts exists, and still inside the scene build, so the
        // changes are in place before the fixture's first step.
        tweak?.Invoke(parts);
    });

    [Fact]
    public void Hits_come_topmost_first_across_canvases_siblings_and_children()
    {
        var f = Layered();
        Assert.Equal(new[] { "Top", "Front", "BackChild", "Back" }, f.Hits(Overlap));
        // (105, 290) is inside Back's 100 to 300 but outside Top and Front, which leaves the child
        // ahead of its parent.
        Assert.Equal(new[] { "BackChild", "Back" }, f.Hits(new Vector2(105f, 290f)));
        Assert.Empty(f.Hits(new Vector2(20f, 20f)));
        Assert.True(f.Runtime.UI.IsPointerOverUI(Overlap));
        Assert.False(f.Runtime.UI.IsPointerOverUI(new Vector2(900f, 600f)));
    }

    [Fact]
    public void Only_elements_that_act_on_a_pointer_count_as_a_control()
    {
        // "Front" becomes a control (its child caption counts with it); "Back" stays a plain background.
        var f = Layered(parts => parts["Front"].Entity.AddComponent<EventRecorder>());
        // Top is a plain image and the topmost hit here, yet the answer is true: a control further
        // down the hit list is enough.
        Assert.True(f.Runtime.UI.IsPointerOverControl(Overlap));
        Assert.False(f.Runtime.UI.IsPointerOverControl(new Vector2(105f, 290f)));
        Assert.True(f.Runtime.UI.IsPointerOverUI(new Vector2(105f, 290f)));
        Assert.False(f.Runtime.UI.IsPointerOverControl(new Vector2(900f, 600f)));
    }

    public static TheoryData<string, string[]> FlagCases => new()
    {
        // The panel gates its own graphic and everything below it, not its siblings.
        { "panel-no-input", new[] { "Top", "Front" } },
        { "raycast-off", new[] { "Top", "BackChild", "Back" } },
        { "inactive-child", new[] { "Top", "Front", "Back" } },
        { "disabled-image", new[] { "Front", "BackChild", "Back" } },
        { "disabled-canvas", new[] { "Front", "BackChild", "Back" } },
    };

    [Theory]
    [MemberData(nameof(FlagCases))]
    public void Input_flags_remove_exactly_their_part(string flag, string[] expected)
    {
        var f = Layered(p =>
        {
            switch (flag)
            {
                case "panel-no-input": ((Panel)p["Panel"]).takesInput = false; break;
                case "raycast-off": ((Image)p["Front"]).raycastTarget = false; break;
                case "inactive-child": p["BackChild"].Entity.SetActive(false); break;
                case "disabled-image": ((Image)p["Top"]).Enabled = false; break;
                // The canvas is not in parts, so it is reached as the parent of Top. Top is its
                // one element, hence the same expected hits as for the disabled image.
                case "disabled-canvas": p["Top"].Entity.Transform.Parent!.Entity.GetComponent<Canvas>()!.Enabled = false; break;
            }
        });
        Assert.Equal(expected, f.Hits(Overlap));
    }

    [Fact]
    public void Masked_rows_outside_the_viewport_are_not_hit()
    {
        var f = new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            var viewport = UiFixture.Box(c.Rect(), "Viewport", 0f, 0f, 200f, 100f);
            viewport.Entity.AddComponent<RectMask>();
            // The row spans y 80 to 140 and the viewport ends at 100, so y 90 lies in both and y
            // 120 only in the part that is cut off.
            UiFixture.Box(viewport.Rect(), "Row", 0f, 80f, 200f, 60f);
        });
        Assert.Equal(new[] { "Row", "Viewport" }, f.Hits(new Vector2(50f, 90f)));
        // Below the viewport the row is still laid out there, but clipped away.
        Assert.Empty(f.Hits(new Vector2(50f, 120f)));
    }

    [Fact]
    public void World_canvas_projects_in_front_of_the_camera_and_shrinks_with_distance()
    {
        Canvas? near = null, far = null;
        var f = new UiFixture((fx, s) =>
        {
            var cam = s.CreateEntity("Cam");
            cam.Tag = "MainCamera";
            cam.AddComponent<Engine.Rendering.Camera>();
            near = UiFactory.CreateWorldCanvas(s, "Near", new Vector2(200f, 100f));
            near.Transform.Position = new Vector3(0f, 0f, 10f);
            UiFixture.Box(near.Rect(), "NearBox", 0f, 0f, 200f, 100f);
            far = UiFactory.CreateWorldCanvas(s, "Far", new Vector2(200f, 100f));
            far.Transform.Position = new Vector3(0f, 0f, 20f);
            UiFixture.Box(far.Rect(), "FarBox", 0f, 0f, 200f, 100f);
        });
        var nearRect = near!.Rect().GetScreenRect();
        var farRect = far!.Rect().GetScreenRect();
        Assert.Equal(640f, nearRect.Center.X, 2);
        Assert.Equal(360f, nearRect.Center.Y, 2);
        // Twice the distance, 20 against 10, must give half the width: about 62.4 px against 124.7
        // px.
        Assert.Equal(nearRect.Width * 0.5f, farRect.Width, 2);
        // 2 world units wide at 10 units with a 60 degree vertical view: 720 / (2 tan 30 * 10) px per unit.
        Assert.Equal(2f * 720f / (2f * MathF.Tan(MathF.PI / 6f) * 10f), nearRect.Width, 1);
        // The nearer canvas is on top.
        Assert.Equal(new[] { "NearBox", "FarBox" }, f.Hits(new Vector2(640f, 360f)));
    }
}
