/*
 * Checks which pointer events reach which element, and in what order, as a scripted mouse or
 * fingers press, drag and release. TwoElements gives A and B an EventRecorder each, both writing
 * to the fixture's one log, so a single array comparison covers the order across elements. Press,
 * MoveMouse and Release each run one frame at the given point. Button and toggle tests use the
 * real controls and read their state and listeners instead. The last test drives the UI calls
 * directly and measures what they allocate.
 */
using System.Numerics;
using Treadfire.Engine.UI;
using Treadfire.Testing;

namespace Treadfire.Engine.Tests.UI;

/// <summary>
/// The class joins this collection for Steady_pointer_handling_allocates_nothing, which counts
/// allocated bytes and can be disturbed by tests running beside it.
/// </summary>
[Collection(AllocationCollection.Name)]
public class PointerEventTests
{
    private static readonly Vector2 OnA = new(150f, 150f);
    /// <summary>
    /// Inside the caption, which covers x 100 to 150 and y 100 to 130. OnA at (150, 150) is below
    /// it and hits A itself.
    /// </summary>
    private static readonly Vector2 OnACaption = new(110f, 110f);
    private static readonly Vector2 OnB = new(450f, 150f);
    private static readonly Vector2 Nowhere = new(900f, 600f);

    /// Element A (with a caption child that has no handlers) and element B side by side.
    private static UiFixture TwoElements() => new((f, s) =>
    {
        var c = UiFactory.CreateCanvas(s, "C");
        var a = UiFixture.Box(c.Rect(), "A", 100f, 100f, 200f, 100f);
        UiFixture.Box(a.Rect(), "Caption", 0f, 0f, 50f, 30f);
        var b = UiFixture.Box(c.Rect(), "B", 400f, 100f, 200f, 100f);
        f.Record(a);
        f.Record(b);
    });

    [Fact]
    public void Down_drag_and_up_stay_with_the_pressed_element_while_enter_and_exit_follow_the_pointer()
    {
        var f = TwoElements();
        f.MoveMouse(OnA);
        f.Press(OnA);
        f.MoveMouse(OnA + new Vector2(20f, 0f));
        f.MoveMouse(OnB);
        f.Release(OnB);
        // Each row is one frame or more: the move onto A and the press, the 20 px drag, the move
        // to B, the release. In the third, exit and enter come before the drag, which still goes
        // to A. There is no click, because the button comes up over B.
        Assert.Equal(new[]
        {
            "enter:A", "down:A",
            "begin:A", "drag:A",
            "exit:A", "enter:B", "drag:A",
            "up:A", "end:A",
        }, f.Log);
    }

    /// <summary>
    /// The caption case has no exit or enter, since a child without handlers counts as part of A,
    /// and it still clicks after a drag. Where a drag took place, end comes last, after up and any
    /// click.
    /// </summary>
    public static TheoryData<string, Vector2, string[]> ReleaseCases => new()
    {
        { "same element", OnA, new[] { "down:A", "up:A", "click:A" } },
        { "its own caption", OnACaption, new[] { "down:A", "begin:A", "drag:A", "up:A", "click:A", "end:A" } },
        { "another element", OnB, new[] { "down:A", "exit:A", "enter:B", "begin:A", "drag:A", "up:A", "end:A" } },
        { "empty screen", Nowhere, new[] { "down:A", "exit:A", "begin:A", "drag:A", "up:A", "end:A" } },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public void Click_only_when_released_over_the_pressed_element(string where, Vector2 releaseAt, string[] expected)
    {
        // The label only names the case in the test output; the discard keeps the parameter in
        // use.
        _ = where;
        var f = TwoElements();
        f.Input.Mouse = OnA;
        f.Press(OnA);
        f.Log.Clear();
        // The press has logged enter and down. The log is emptied and seeded with the down, so the
        // cases need not list the enter.
        f.Log.Add("down:A");
        // Jump straight to the release point in the release frame: the up comes in that same frame.
        f.MoveMouse(releaseAt);
        // MoveMouse has already run a frame with the button held, which logged any exit, enter,
        // begin and drag. This frame adds the up and what follows it.
        f.Release(releaseAt);
        Assert.Equal(expected, f.Log);
    }

    [Fact]
    public void Each_finger_keeps_its_own_press_and_drag()
    {
        var f = TwoElements();
        var a = f.Scene.FindByName("A")!.GetComponent<EventRecorder>()!;
        var b = f.Scene.FindByName("B")!.GetComponent<EventRecorder>()!;
        f.Input.Fingers[1] = OnA;
        f.Input.Fingers[2] = OnB;
        f.Host.Step();
        f.Input.Fingers[1] = OnA + new Vector2(0f, 30f);
        f.Input.Fingers[2] = OnB + new Vector2(0f, -30f);
        f.Host.Step();
        Assert.True(f.Runtime.UI.IsPointerOverGameObject(1));
        // A finger missing from the dictionary is no longer reported at the next poll, and that
        // counts as lifting it.
        f.Input.Fingers.Remove(1);
        f.Host.Step();
        f.Input.Fingers.Remove(2);
        f.Host.Step();
        Assert.Equal(new[] { 1 }, a.dragIds);
        // Finger 2 stayed down but still during the frame in which finger 1 was lifted, and a
        // frame without movement adds no drag. Both fingers moved 30 px yet ended over their own
        // element, so both click.
        Assert.Equal(new[] { 2 }, b.dragIds);
        Assert.Contains("click:A", f.Log);
        Assert.Contains("click:B", f.Log);
        // Fingers leave the screen when lifted: nothing stays hovered.
        Assert.Equal("exit:B", f.Log[^1]);
        Assert.False(f.Runtime.UI.IsPointerOverGameObject(1));
    }

    [Fact]
    public void Button_clicks_once_through_its_caption_and_not_when_disabled()
    {
        Button? button = null;
        var f = new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            button = UiFactory.CreateButton(c.Rect(), "Play", "PLAY", Engine.Rendering.Color.White);
            button.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 60f));
            // Makes the caption the topmost hit, so the click lands on the child and has to find
            // its way up to the button.
            button.GetComponentInChildren<Text>()!.raycastTarget = true;
        });
        var clicks = 0;
        button!.onClick.AddListener(() => clicks++);
        var p = new Vector2(200f, 130f);
        Assert.Equal("Caption", f.Hits(p)[0]);
        f.MoveMouse(p);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        f.Press(p);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        f.Release(p);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        button.interactable = false;
        f.Press(p);
        f.Release(p);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        // A panel above that stops interaction disables it as well.
        button.interactable = true;
        // The parent is the canvas. The button's own flag is true again, so only the panel above
        // can be what stops the click.
        var panel = button.Transform.Parent!.Entity.AddComponent<Panel>();
        panel.interactable = false;
        f.Press(p);
        f.Release(p);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_and_shows_its_graphic_on_click()
    {
        Toggle? toggle = null;
        var f = new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            toggle = UiFactory.CreateToggle(c.Rect(), "Sound", "Sound", isOn: true);
            toggle.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 44f));
        });
        var values = new List<bool>();
        // Added after the toggle was built as on, so values holds the changes made by clicks only:
        // false, then true.
        toggle!.onValueChanged.AddListener(values.Add);
        var p = new Vector2(120f, 122f);
        f.Press(p);
        f.Release(p);
        Assert.False(toggle.isOn);
        Assert.False(toggle.graphic!.Enabled);
        f.Press(p);
        f.Release(p);
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.Enabled);
        Assert.Equal(new[] { false, true }, values);
    }

    [Fact]
    public void Deactivating_the_pressed_element_mid_press_delivers_nothing_more_to_it()
    {
        var f = TwoElements();
        f.Press(OnA);
        // Switched off between frames with the button still down. The move and release that follow
        // would otherwise log a drag, an up and an exit.
        f.Scene.FindByName("A")!.SetActive(false);
        f.MoveMouse(OnA + new Vector2(30f, 0f));
        f.Release(OnA);
        Assert.Equal(new[] { "enter:A", "down:A" }, f.Log);
        Assert.Empty(f.Hits(OnA));
    }

    [Fact]
    public void Steady_pointer_handling_allocates_nothing()
    {
        var f = new UiFixture((fx, s) =>
        {
            var c = UiFactory.CreateCanvas(s, "C");
            for (int i = 0; i < 40; i++)
            {
                var b = UiFactory.CreateButton(c.Rect(), "B" + i, "Button " + i, Engine.Rendering.Color.White);
                // Eight columns 150 apart and five rows 80 apart; the last button, 39, sits at
                // (1050, 320).
                b.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(i % 8 * 150f, i / 8 * 80f), new Vector2(140f, 70f));
            }
            UiFactory.CreateScrollList(c.Rect(), "List", out _).Rect().Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 300f));
        });
        var hits = new List<UiHit>();
        // Warm up: a press and a drag create the pointer's data once.
        f.Press(new Vector2(70f, 30f));
        f.MoveMouse(new Vector2(90f, 50f));
        f.Release(new Vector2(90f, 50f));
        f.MoveMouse(new Vector2(75f, 35f));
        // One call before measuring, so that growth of the hits list is not counted.
        f.Runtime.UI.RaycastAll(new Vector2(75f, 35f), hits);
        var allocated = SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Sets the pointer directly instead of stepping the host, so only event handling,
                // raycasts and layout are measured. The x runs through 75, 76 and 77, so the
                // pointer keeps moving but stays on the first button.
                f.Runtime.Input.SetPointer(new Vector2(75f + i % 3, 35f));
                f.Runtime.UI.ProcessPointerEvents(f.Scene);
                f.Runtime.UI.RaycastAll(new Vector2(75f, 35f + i % 50), hits);
                f.Runtime.UI.Layout(new Vector2(1920f, 1080f));
            }
        });
        Assert.True(allocated.Least == 0, allocated.ToString());
    }
}
