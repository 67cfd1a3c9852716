using Treadfire.Engine.Core;

namespace Treadfire.Desktop;

/// What the renderer still has to build ahead of a scene's play: the scene's forecast
/// (<see cref="ProgramForecast"/>) less what has been drawn already. The renderer notes every lit
/// draw here, plans once per scene and takes the builds one at a time as its frames have room for
/// them. Nothing here allocates but the plan.
internal sealed class ProgramWarmUp
{
    // Drawn so far, by program slot and pass (solid, see-through): software GL keeps what it built.
    private readonly bool[] _drawn = new bool[LitVariant.SlotCount * 2];
    private LitVariant[] _pending = [];
    private int _count;
    private bool _blended, _added;

    /// The scene planned for last.
    public Scene? Scene { get; private set; }

    /// Builds are waiting.
    public bool Busy => _count > 0 || _blended || _added;

    /// How many lit builds are waiting.
    public int Pending => _count;

    public void Drawn(in LitVariant v) => _drawn[Index(v)] = true;

    public bool WasDrawn(in LitVariant v) => _drawn[Index(v)];

    private static int Index(in LitVariant v) => v.Slot * 2 + (v.SeeThrough ? 1 : 0);

    /// Waits for what <paramref name="forecast"/> says <paramref name="scene"/> can draw and has not
    /// been drawn yet; whatever an earlier scene left waiting is dropped.
    public void Plan(Scene scene, ProgramForecast forecast)
    {
        Scene = scene;
        _pending = new LitVariant[forecast.Lit.Count];
        _count = 0;
        foreach (var v in forecast.Lit)
            if (!WasDrawn(v)) _pending[_count++] = v;
        // With point lights first (a battle's first shot lights everything in view), then solid
        // before see-through and lit before unlit.
        Array.Sort(_pending, 0, _count, Order.Instance);
        _blended = forecast.BlendedEffects;
        _added = forecast.AddedEffects;
    }

    /// The next waiting build of the solid or the see-through pass that has still not been drawn.
    public bool TryTake(bool seeThrough, out LitVariant variant)
    {
        for (int i = 0; i < _count; i++)
        {
            var v = _pending[i];
            if (v.SeeThrough != seeThrough) continue;
            Array.Copy(_pending, i + 1, _pending, i, _count - i - 1);
            _count--;
            i--;
            if (WasDrawn(v)) continue;
            variant = v;
            return true;
        }
        variant = default;
        return false;
    }

    /// Whether the blended or the added effects' draw is waiting; taken by asking.
    public bool TakeEffect(bool additive)
    {
        ref var waiting = ref additive ? ref _added : ref _blended;
        if (!waiting) return false;
        waiting = false;
        return true;
    }

    private sealed class Order : IComparer<LitVariant>
    {
        public static readonly Order Instance = new();

        public int Compare(LitVariant a, LitVariant b)
        {
            var c = b.Lights.CompareTo(a.Lights);
            if (c == 0) c = a.SeeThrough.CompareTo(b.SeeThrough);
            if (c == 0) c = a.Unlit.CompareTo(b.Unlit);
            return c != 0 ? c : a.Slot.CompareTo(b.Slot);
        }
    }
}
