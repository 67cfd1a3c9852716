namespace Treadfire.Desktop;

/// The order in which the renderer draws a frame's opaque groups (one draw each). Software GL shades
/// every pixel that passes the depth test, so a surface drawn first and covered later is paid for
/// twice: the groups go nearest first, so the depth test turns away what lies behind them, and the
/// level ground, which lies under everything that stands on it, goes after all of them (the field
/// before the wider apron under its edge). Changing program costs the driver more than a few pixels
/// do, though, and so does changing mesh, so the groups one program draws stay together, and within
/// them the groups of one mesh (the walls' copings, say, each wall's own group): the programs take
/// turns by their nearest group, within a program the meshes do, and within a mesh the groups go
/// nearest first. Only the order changes, never the picture: the depth test keeps the nearest
/// surface whichever comes first.
internal static class OpaqueDrawOrder
{
    /// What the order knows of one group this frame.
    internal struct Key
    {
        /// The group has members this frame (an empty one goes last and is skipped).
        public bool Drawn;

        /// Level ground facing up: after everything else, smaller first.
        public bool Ground;

        /// The largest member's bounding radius.
        public float Radius;

        /// Which program draws the group: an index below the length of the table handed to <see cref="Sort{T}"/>.
        public int Program;

        /// The nearest member's distance from the eye.
        public float Near;

        /// Which mesh the group draws (any number that tells the meshes apart).
        public int Mesh;

        /// The nearest distance of any group of the same program and mesh (set by the renderer, which
        /// knows the groups of a mesh).
        public float MeshNear;

        /// Set by <see cref="Sort{T}"/>: the nearest distance of any group of the same program.
        public float ProgramNear;
    }

    /// A group with its key.
    internal interface IOrdered
    {
        ref Key Order { get; }
    }

    /// Puts <paramref name="groups"/> in drawing order; <paramref name="programNear"/> is scratch with
    /// a slot per program. Insertion sort: stable, allocation-free, and the list is nearly in order
    /// from the frame before.
    public static void Sort<T>(List<T> groups, float[] programNear) where T : class, IOrdered
    {
        Array.Fill(programNear, float.MaxValue);
        for (int i = 0; i < groups.Count; i++)
        {
            ref var k = ref groups[i].Order;
            if (k.Drawn && !k.Ground && k.Near < programNear[k.Program]) programNear[k.Program] = k.Near;
        }
        for (int i = 0; i < groups.Count; i++)
        {
            ref var k = ref groups[i].Order;
            k.ProgramNear = programNear[k.Program];
        }
        for (int i = 1; i < groups.Count; i++)
        {
            var g = groups[i];
            var j = i - 1;
            while (j >= 0 && DrawsBefore(g.Order, groups[j].Order))
            {
                groups[j + 1] = groups[j];
                j--;
            }
            groups[j + 1] = g;
        }
    }

    private static bool DrawsBefore(in Key a, in Key b)
    {
        if (a.Drawn != b.Drawn) return a.Drawn;
        if (a.Ground != b.Ground) return !a.Ground;
        if (a.Ground) return a.Radius < b.Radius;
        if (a.Program != b.Program)
            return a.ProgramNear < b.ProgramNear || (a.ProgramNear == b.ProgramNear && a.Program < b.Program);
        if (a.Mesh != b.Mesh)
            return a.MeshNear < b.MeshNear || (a.MeshNear == b.MeshNear && a.Mesh < b.Mesh);
        return a.Near < b.Near;
    }
}
