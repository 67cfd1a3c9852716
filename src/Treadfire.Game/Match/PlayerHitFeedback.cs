using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;

namespace Treadfire.Game.Match;

/// What a hit on the player's tank feels like: the camera shakes briefly, the screen's edges flash red,
/// and a short arrow beside the tank points to where the shot came from. It sits on the battle HUD's
/// in-game page (the HUD template gives it the edge panel and the arrow) and listens to the battle's
/// hits; all of it runs on real time, so the feedback of a blow that ends the battle still fades out.
public sealed class PlayerHitFeedback : Behaviour
{
    // Tuning and parts, set by the HUD template.
    public Panel? edgeFlash;
    public Image? arrow;
    public float flashSeconds = 0.45f;
    public float flashAlpha = 0.9f;
    public float arrowSeconds = 0.9f;
    public float arrowRadius = 96f;
    public float shakeStrength = 0.22f;
    public float shakeSeconds = 0.3f;

    private BattleEvents? events;
    private Canvas? canvas;
    private RectTransform? arrowRect;
    private float flashLeft;
    private float arrowLeft;
    private Vector3 from;

    /// Where the last blow on the player came from (world).
    public Vector3 LastHitFrom => from;

    protected override void Start()
    {
        events = BattleEvents.Of(Scene);
        events.FighterHit += OnHit;
        canvas = Entity.GetComponentInParent<Canvas>();
        arrowRect = arrow?.Entity.GetComponent<RectTransform>();
        Hide();
    }

    protected override void OnDestroy()
    {
        if (events is not null) events.FighterHit -= OnHit;
    }

    private void OnHit(FighterHit hit)
    {
        if (hit.Target.Side != Side.Player || hit.Damage <= 0f) return;
        from = hit.From;
        flashLeft = flashSeconds;
        arrowLeft = arrowSeconds;
        Gameplay.In(Scene)?.camFollow?.Shake(shakeStrength, shakeSeconds);
    }

    protected override void LateUpdate()
    {
        if (flashLeft <= 0f && arrowLeft <= 0f) return;
        var dt = Time.UnscaledDeltaTime;
        flashLeft = MathF.Max(0f, flashLeft - dt);
        arrowLeft = MathF.Max(0f, arrowLeft - dt);
        if (edgeFlash is not null)
        {
            edgeFlash.alpha = flashAlpha * flashLeft / flashSeconds;
            edgeFlash.Entity.SetActive(flashLeft > 0f);
        }
        PlaceArrow();
    }

    private void PlaceArrow()
    {
        if (arrow is null) return;
        var player = Gameplay.In(Scene)?.player;
        var camera = Runtime.Rendering.MainCamera;
        if (arrowLeft <= 0f || player is null || camera is null || canvas is null)
        {
            arrow.Entity.SetActive(false);
            return;
        }
        var tank = player.Transform.Position;
        var toSource = from - tank;
        toSource.Y = 0f;
        if (toSource.LengthSquared() < 1e-6f)
        {
            arrow.Entity.SetActive(false);
            return;
        }
        // The arrow's screen direction is the ground direction to the source, as the camera sees it.
        var scale = canvas.ScaleFactor;
        var a = camera.WorldToScreenPoint(tank);
        var b = camera.WorldToScreenPoint(tank + Vector3.Normalize(toSource) * 2f);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        if (a.Z <= 0f || b.Z <= 0f || d.LengthSquared() < 1e-6f)
        {
            arrow.Entity.SetActive(false);
            return;
        }
        d = Vector2.Normalize(d);
        if (arrowRect is not null) arrowRect.AnchoredPosition = new Vector2(a.X, a.Y) / scale + d * arrowRadius;
        arrow.rotation = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        arrow.color = arrow.color.WithAlpha(Math.Clamp(arrowLeft / arrowSeconds * 1.5f, 0f, 1f));
        arrow.Entity.SetActive(true);
    }

    private void Hide()
    {
        if (edgeFlash is not null)
        {
            edgeFlash.alpha = 0f;
            edgeFlash.Entity.SetActive(false);
        }
        arrow?.Entity.SetActive(false);
    }

    /// Whether the red edge shows now.
    public bool IsFlashing => flashLeft > 0f;

    /// Whether the arrow shows now.
    public bool ShowsArrow => arrow is not null && arrow.Entity.ActiveSelf;
}
