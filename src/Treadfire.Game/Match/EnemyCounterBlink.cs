using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Match;

/// Makes the HUD's enemy counter blink while exactly one enemy is left in a running Arcade battle, so
/// the player knows the end is near and goes looking for it. The HUD template puts it on the counter.
public sealed class EnemyCounterBlink : Behaviour
{
    // Tuning.
    public Color blinkColor = Color.FromHex("#FFC83D");
    public float period = 0.6f;

    private Text? text;
    private Color normalColor;

    /// Whether the counter shows its blink colour right now.
    public bool IsLit { get; private set; }

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text is not null) normalColor = text.color;
    }

    protected override void Update()
    {
        if (text is null) return;
        var match = Gameplay.In(Scene);
        var blinking = match is not null && match.gameMode == Gameplay.GameMode.Arcade && match.enemiesLeft == 1
            && match.currentGameState == Gameplay.GameState.Playing;
        // Real time: the blink goes on while the battle is frozen for a moment.
        var lit = blinking && Time.UnscaledTime % period < period * 0.5f;
        if (lit == IsLit) return;
        IsLit = lit;
        text.color = lit ? blinkColor : normalColor;
    }
}
