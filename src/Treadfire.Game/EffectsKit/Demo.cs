using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.EffectsKit;

/// The weapon lab's controller: it shows one weapon of <see cref="weapons"/> at a time, held at the
/// origin with its barrel forwards, its name label (the matching <see cref="sprites"/> entry) pinned
/// to the "UI Camera", and scatters crates over the children of <see cref="blockSpawns"/>. "Fire2"
/// moves on to the next weapon, after the last back to the first, with fresh crates. The weapon-lab
/// scene carries it; nothing calls it.
public sealed class Demo : Behaviour
{
    /// Weapons and labels are created turned so that the weapon's downward barrel points forwards.
    public static readonly Quaternion HoldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    // Set by the scene.
    public Template[] weapons = [];
    public Template[] sprites = [];
    public Entity? blockSpawns;
    public Template? blockPrefab;

    // Run-time state.
    private int weaponNumber;
    private Template? activeWeapon;
    private Template? activeSprite;
    private Entity? cam;
    private Vector3 spriteOffset = new(-1f, 1f, 5f);
    private readonly List<Entity> found = new();
    private readonly List<int> usedSpawns = new();

    /// Index of the weapon on show.
    public int WeaponNumber => weaponNumber;

    /// The template of the weapon on show.
    public Template? ActiveWeapon => activeWeapon;

    protected override void Start()
    {
        if (weapons.Length > 0)
        {
            activeWeapon = weapons[0];
            Scene.Instantiate(weapons[0], Vector3.Zero, HoldRotation);
        }
        cam = Scene.FindByName("UI Camera");
        if (sprites.Length > 0)
        {
            activeSprite = sprites[0];
            PinLabel(Scene.Instantiate(sprites[0], Vector3.Zero, Quaternion.Identity));
        }
        SpawnBlocks(10);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown("Fire2")) SwitchWeapon();
    }

    /// The next weapon (after the last, the first), its label and fresh crates.
    public void SwitchWeapon()
    {
        DestroyTagged("Weapon");
        weaponNumber = weaponNumber + 1 > weapons.Length - 1 ? 0 : weaponNumber + 1;
        if (weapons.Length > 0)
        {
            activeWeapon = weapons[weaponNumber];
            Scene.Instantiate(activeWeapon, Vector3.Zero, HoldRotation);
        }
        DestroyTagged("Sprite");
        if (weaponNumber < sprites.Length)
        {
            activeSprite = sprites[weaponNumber];
            PinLabel(Scene.Instantiate(activeSprite, new Vector3(-2f, 0f, 0f), Quaternion.Identity));
        }
        SpawnBlocks(10);
    }

    /// Clears the crates and puts up to <paramref name="count"/> new ones on distinct spawn points.
    public void SpawnBlocks(int count)
    {
        DestroyTagged("Crate");
        if (blockSpawns is null || blockPrefab is null) return;
        var points = blockSpawns.Transform;
        var n = Math.Min(count, points.ChildCount);
        usedSpawns.Clear();
        for (int i = 0; i < n; i++)
        {
            int pick;
            do pick = Random.Range(0, points.ChildCount);
            while (usedSpawns.Contains(pick));
            usedSpawns.Add(pick);
            var spawn = points.GetChild(pick);
            Scene.Instantiate(blockPrefab, spawn.Position, spawn.Rotation);
        }
    }

    private void PinLabel(Entity label)
    {
        if (cam is null) return;
        label.Transform.SetParent(cam.Transform, keepWorld: false);
        label.Transform.LocalPosition = spriteOffset;
    }

    private void DestroyTagged(string tag)
    {
        found.Clear();
        Scene.FindAllWithTag(tag, found);
        for (int i = 0; i < found.Count; i++) Scene.Destroy(found[i]);
    }
}
