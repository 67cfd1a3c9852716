// Stand-ins for the match and tank work until those branches are merged; this folder goes away at the merge.
using Treadfire.Engine.Core;

namespace Treadfire.Game.Match
{
    public sealed partial class Gameplay
    {
        /// <summary>
        /// Null until a Gameplay has run Awake; a later one takes the place of the earlier.
        /// </summary>
        public static Gameplay? Instance { get; private set; }
        public GameState currentGameState = GameState.None;
        protected override void Awake() => Instance = this;
        public bool isPlaying() => currentGameState == GameState.Playing;
        public void SetGameState(GameState newGameState) => currentGameState = newGameState;
        /// <summary>
        /// The state changes within the call, so isPlaying() is already false when it returns.
        /// </summary>
        public void SetGameOver(bool isWin, float afterSeconds) { _ = (isWin, afterSeconds); currentGameState = GameState.GameOver; }
    }

    public sealed class LifeBar : Behaviour
    {
        public float maxHealth = 100f;
        public float Value { get; private set; } = 1f;
        /// <summary>
        /// Stores a fraction of maxHealth: at 100, 25 gives 0.25, 130 gives 1 and -10 gives 0.
        /// maxHealth must be above zero, since 0 / 0 is NaN and Clamp lets NaN through.
        /// </summary>
        public void SetValue(float currentHealth) => Value = Math.Clamp(currentHealth / maxHealth, 0f, 1f);
    }
}

namespace Treadfire.Game.Tank
{
    public sealed partial class TankController
    {
        public Match.Gameplay? gameplay;
        public Match.LifeBar? lifeBar;

        protected override void Awake()
        {
            MountWeapons();
            AddUpgrades();
            gameplay = Scene.FindObjectOfType<Match.Gameplay>();
            lifeBar = Scene.FindObjectOfType<Match.LifeBar>();
            // Reads health after AddUpgrades, so whatever that call does to it counts towards the
            // full bar.
            if (lifeBar is not null) lifeBar.maxHealth = health;
        }
    }
}
