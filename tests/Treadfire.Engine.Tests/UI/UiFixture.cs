/*
 * Gives the UI tests a running engine without a window, plus a pointer they control. The UiFixture
 * constructor builds the test's scene and runs one frame, so layout is ready when it returns. The
 * pointer helpers then write to ScriptedPointer and step the host, which polls those values into
 * the input state. Events come back through EventRecorder components that share the fixture's Log,
 * while Hits asks the UI directly without running a frame.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Tests.UI;

/// Scripted pointer for UI tests: the mouse (position, left button) and any number of fingers,
/// written into the input state at each frame's poll.
internal sealed class ScriptedPointer : IInputSource
{
    public Vector2 Mouse;
    public bool LeftHeld;
    public float Scroll;
    public readonly Dictionary<int, Vector2> Fingers = new();

    public void Poll(InputState state, GameTime time)
    {
        state.SetPointer(Mouse);
        state.SetMouseButton(0, LeftHeld);
        if (Scroll != 0f) state.AddScroll(Scroll);
        // A scroll amount is delivered in one poll only, whereas the mouse, the button and the
        // fingers hold their values until a test changes them.
        Scroll = 0f;
        foreach (var kv in Fingers) state.SetTouch(kv.Key, kv.Value);
    }
}

/// Writes every pointer event it gets to a shared log as "kind:entity".
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Starts as a private list. UiFixture.Record swaps in the shared one, so a recorder added
    /// directly with AddComponent does not write to the fixture's log.
    /// </summary>
    public List<string> log = new();
    public List<int> dragIds = new();

    public void OnPointerDown(PointerEventData e) => log.Add("down:" + Entity.Name);
    public void OnPointerUp(PointerEventData e) => log.Add("up:" + Entity.Name);
    public void OnPointerClick(PointerEventData e) => log.Add("click:" + Entity.Name);
    public void OnDrag(PointerEventData e)
    {
        log.Add("drag:" + Entity.Name);
        dragIds.Add(e.PointerId);
    }
    public void OnBeginDrag(PointerEventData e) => log.Add("begin:" + Entity.Name);
    public void OnEndDrag(PointerEventData e) => log.Add("end:" + Entity.Name);
    public void OnPointerEnter(PointerEventData e) => log.Add("enter:" + Entity.Name);
    public void OnPointerExit(PointerEventData e) => log.Add("exit:" + Entity.Name);
}

/// A runtime with one scene built by the test, a headless host and a scripted pointer.
internal sealed class UiFixture
{
    public readonly Runtime Runtime;
    public readonly HeadlessHost Host;
    public readonly ScriptedPointer Input = new();
    public readonly List<string> Log = new();

    public UiFixture(Action<UiFixture, Scene> build, int width = 1280, int height = 720)
    {
        Runtime = new Runtime(new RuntimeOptions { Log = Treadfire.Engine.Core.Log.Silent, Offline = true });
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        // The build callback runs during the load below, so locals it assigns are set when the
        // constructor returns. Runtime, Input and Log can be used inside it, but Host is still
        // null.
        Runtime.Scenes.AddExtra("ui-test", s => build(this, s));
        Runtime.Scenes.LoadImmediately("ui-test");
        Host = new HeadlessHost(Runtime, Input);
        Host.Step();
    }

    public Scene Scene => Runtime.ActiveScene;

    /// A fixed-size image at a top-left position (canvas units) under a parent.
    public static Image Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var img = UiFactory.CreateImage(parent, name, Engine.Rendering.Color.White);
        img.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return img;
    }

    public EventRecorder Record(Component c)
    {
        var r = c.Entity.AddComponent<EventRecorder>();
        r.log = Log;
        return r;
    }

    /// <summary>
    /// Leaves the button as it is, so between Press and Release this is a drag.
    /// </summary>
    public void MoveMouse(Vector2 p, int frames = 1)
    {
        Input.Mouse = p;
        Host.Step(frames);
    }

    /// <summary>
    /// Moves and presses in the same frame, so an element not hovered before gets its enter and its
    /// down together.
    /// </summary>
    public void Press(Vector2 p)
    {
        Input.Mouse = p;
        Input.LeftHeld = true;
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Input.Mouse = p;
        Input.LeftHeld = false;
        Host.Step();
    }

    public List<string> Hits(Vector2 p)
    {
        var hits = new List<UiHit>();
        Runtime.UI.RaycastAll(p, hits);
        return hits.ConvertAll(h => h.Entity.Name);
    }
}
