// Stand-ins for the match and tank work until those branches are merged; this folder goes away at the merge.
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Game.Match
{
    public sealed class Gameplay : Behaviour
    {
        public enum GameState { Playing = 0, Paused = 1, GameOver = 2, None = 3 }
        public static Gameplay? Instance { get; private set; }
        public GameState currentGameState = GameState.None;
        protected override void Awake() => Instance = this;
        public bool isPlaying() => currentGameState == GameState.Playing;
        public void SetGameOver(bool isWin, float afterSeconds) { _ = (isWin, afterSeconds); currentGameState = GameState.GameOver; }
        public void DecreaseEnemiesCount() { }
        public void AddScore(int value, System.Numerics.Vector3 position) => _ = (value, position);
    }

    public sealed class LifeBar : Behaviour
    {
        public float maxHealth = 100f;
        public float Value { get; private set; } = 1f;
        public void SetValue(float currentHealth) => Value = Math.Clamp(currentHealth / maxHealth, 0f, 1f);
    }
}

namespace Treadfire.Game.Tank
{
    public sealed partial class TankController : Behaviour
    {
        public Entity body = null!;
        public Entity cannonRoot = null!;
        public Entity[] weaponMountPoints = [];
        public TankWeapon[] weapons = [];
        public float health = 100f;
        public float tankMoveSpeed = 200f;
        public Match.Gameplay gameplay = null!;
        public bool isAlive = true;
        public Match.LifeBar lifeBar = null!;

        protected override void Start()
        {
            MountWeapons();
            AddUpgrades();
            gameplay = Scene.FindObjectOfType<Match.Gameplay>()!;
            lifeBar ??= Scene.FindObjectOfType<Match.LifeBar>()!;
            if (lifeBar is not null) lifeBar.maxHealth = health;
        }

        public void StartFire() { foreach (var w in weapons) w.StartFire(); }
        public void StopFire() { foreach (var w in weapons) w.StopFire(); }
        internal Collider? HullCollider => GetComponent<Collider>();
    }
}
