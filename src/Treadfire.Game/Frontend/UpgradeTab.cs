using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Frontend;

/// The level bars of one upgrade in the upgrade shop, one bar per level.
public sealed class UpgradeTab : Behaviour
{
    // Set by the menu scene.
    public Image[] bars = [];
    public Color filledColor = Color.FromHex("#FFC83D");
    public Color emptyColor = new(1f, 1f, 1f, 0.14f);

    /// Lights the first <paramref name="level"/> bars; the rest stay as empty slots.
    public void SetUpgradeIndicator(int level)
    {
        for (int i = 0; i < bars.Length; i++)
            if (bars[i] is { } bar) bar.color = i < level ? filledColor : emptyColor;
    }

    /// Bars lit now (for the tests and the dump).
    public int Level
    {
        get
        {
            var n = 0;
            foreach (var bar in bars) if (bar is not null && bar.color == filledColor) n++;
            return n;
        }
    }
}
