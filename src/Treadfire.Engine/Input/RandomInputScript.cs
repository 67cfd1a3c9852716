using System.Globalization;
using System.Text;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.Input;

/// Writes an input script of random player input from a seed: held drive keys, taps and drags all over
/// the window, extra fingers, the wheel, and now and then Space, Enter or Escape. The robustness tests
/// and long automation runs throw it at every scene; the same seed always gives the same script, and
/// the text goes through <see cref="InputScript.Parse"/> like any hand-written one.
public static class RandomInputScript
{
    private static readonly string[] DriveKeys = ["W", "A", "S", "D", "Up", "Down", "Left", "Right"];
    private static readonly string[] PressKeys = ["Space", "Enter", "Space", "Enter", "Escape", "Tab", "F3"];

    /// <paramref name="events"/> lines, on average <paramref name="meanGap"/> seconds apart.
    public static string Generate(int seed, int events, float meanGap = 0.1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(events);
        var random = new Random(seed);
        var text = new StringBuilder(events * 16);
        var held = new bool[DriveKeys.Length];
        var fingers = new bool[10];
        var pointerDown = false;
        double time = 0.05;
        for (int i = 0; i < events; i++)
        {
            time += random.NextDouble() * 2.0 * meanGap;
            text.Append(time.ToString("F3", CultureInfo.InvariantCulture)).Append(' ');
            var roll = random.Next(100);
            if (roll < 35)
            {
                var k = random.Next(DriveKeys.Length);
                text.Append(held[k] ? "keyup " : "keydown ").Append(DriveKeys[k]);
                held[k] = !held[k];
            }
            else if (roll < 55)
            {
                text.Append("tap ");
                Point(random, text);
            }
            else if (roll < 75)
            {
                if (!pointerDown)
                {
                    text.Append("down ");
                    Point(random, text);
                    pointerDown = true;
                }
                else if (random.Next(3) == 0)
                {
                    text.Append("up");
                    pointerDown = false;
                }
                else
                {
                    text.Append("move ");
                    Point(random, text);
                }
            }
            else if (roll < 85)
            {
                var id = 1 + random.Next(3);
                if (fingers[id] && random.Next(2) == 0)
                {
                    text.Append("release ").Append(id);
                    fingers[id] = false;
                }
                else
                {
                    text.Append("touch ").Append(id).Append(' ');
                    Point(random, text);
                    fingers[id] = true;
                }
            }
            else if (roll < 90)
            {
                text.Append("scroll ").Append(random.Next(2) == 0 ? "-1" : "1");
            }
            else
            {
                // Escape is the pause and back key: rarer, so the battle is mostly played, not paused.
                var k = PressKeys[random.Next(PressKeys.Length)];
                if (k == "Escape" && random.Next(3) != 0) k = "Space";
                text.Append("key ").Append(k);
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static void Point(Random random, StringBuilder text)
    {
        text.Append(random.Next(ScreenInfo.ReferenceWidth + 1).ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(random.Next(ScreenInfo.ReferenceHeight + 1).ToString(CultureInfo.InvariantCulture));
    }
}
