using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Frontend;

/// The slowly turning tank on the turntable behind the main menu. It is there only while one of
/// <see cref="shownWith"/> is up: the busier screens would only be cluttered by it, and the garage
/// shows its own models on the same turntable.
public sealed class ShowcaseTurntable : Behaviour
{
    // Set by the menu scene.
    public Entity? display;
    public BaseMenu[] shownWith = [];
    public float degreesPerSecond = 14f;

    protected override void Update()
    {
        if (display is null) return;
        var show = false;
        foreach (var screen in shownWith) show |= screen.IsShowing;
        if (display.ActiveSelf != show) display.SetActive(show);
        if (show) display.Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.DeltaTime);
    }
}
