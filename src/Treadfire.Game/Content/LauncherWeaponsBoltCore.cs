using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The white-hot core of the lightning bolt: after the gun has drawn its bolt for the frame, this thin
/// line follows the same zig-zag and shows exactly while the bolt shows. The lightning gun's template
/// puts it on a child of the gun; the gun itself only knows its own line.
public sealed class LauncherWeaponsBoltCore : Behaviour
{
    // Set by the weapon template.
    public LineRenderer? bolt;

    private LineRenderer? core;

    protected override void Awake() => core = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        if (core is null || bolt is null) return;
        core.Enabled = bolt.Enabled;
        if (!bolt.Enabled) return;
        var count = bolt.PositionCount;
        if (core.PositionCount != count) core.PositionCount = count;
        for (int i = 0; i < count; i++) core.SetPosition(i, bolt.GetPosition(i));
    }
}
