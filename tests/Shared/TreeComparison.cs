/*
 * Reports where two entity trees differ, one text entry per mismatch with the path leading to it.
 * Both trees are first numbered in the same walking order; a run then goes down them in step,
 * comparing entity settings, then the fields of paired components by reflection, then the
 * children. A field's value is either settled by a direct comparison or opened into its own
 * fields, so the value and field checks call each other. The run gathers its findings and the
 * pairs already visited, so each comparison needs a fresh one.
 */
using System.Collections;
using System.Reflection;
using Treadfire.Engine.Core;

namespace Treadfire.Testing;

/// Compares two entity trees built from the same template field by field, through every component's
/// private state, the engine's own included: what a kept instance handed out again must match in a
/// fresh copy made at the same place. References into a tree must point at the same place of the
/// other tree; anything outside both trees (templates, meshes, the runtime) must be the very same
/// object; objects of their own (materials, lists) are compared by their fields in turn.
public static class TreeComparison
{
    // Slots in the world's lists and the physics engine's own objects differ between any two live
    // copies; what they stand for is compared through the components' own fields.
    private static readonly HashSet<string> Ignored =
    [
        "Serial", "WorldIndex", "RenderSlot", "SystemIndex", "_version", "Incarnation", "BuiltEntities", "BuiltComponents", "Source",
    ];

    /// <summary>
    /// An empty list means no difference was found; where an entry says "against", the first tree's
    /// value stands before it.
    /// </summary>
    public static IReadOnlyList<string> Differences(Entity a, Entity b)
    {
        var run = new Run(Index(a), Index(b));
        run.Entities(a, b, a.Name);
        return run.Found;
    }

    /// <summary>
    /// Numbers a tree's parts in walking order, so that equal numbers mean the same place in two
    /// trees of one shape: the root gets 0 and its transform 1, then come its components and its
    /// children. Keys are matched by identity, so a type's own Equals cannot merge two parts.
    /// </summary>
    private static Dictionary<object, int> Index(Entity root)
    {
        var map = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        void Walk(Entity e)
        {
            map[e] = map.Count;
            map[e.Transform] = map.Count;
            foreach (var c in e.Components) map[c] = map.Count;
            foreach (var child in e.Transform.Children) Walk(child.Entity);
        }
        Walk(root);
        return map;
    }

    private sealed class Run(Dictionary<object, int> treeA, Dictionary<object, int> treeB)
    {
        public readonly List<string> Found = new();
        private readonly HashSet<(object, object)> _seen = new();

        public void Entities(Entity a, Entity b, string path)
        {
            Same(a.Name, b.Name, path + ".Name");
            Same(a.Tag, b.Tag, path + ".Tag");
            Same(a.Layer, b.Layer, path + ".Layer");
            Same(a.ActiveSelf, b.ActiveSelf, path + ".ActiveSelf");
            Same(a.IsAlive, b.IsAlive, path + ".IsAlive");
            Same(a.Transform.LocalPosition, b.Transform.LocalPosition, path + ".LocalPosition");
            Same(a.Transform.LocalRotation, b.Transform.LocalRotation, path + ".LocalRotation");
            Same(a.Transform.LocalScale, b.Transform.LocalScale, path + ".LocalScale");
            Value(a.Transform.Parent, b.Transform.Parent, path + ".Parent", 0);
            // The loops below pair components and children by position, so unequal counts end this
            // branch instead of pairing unrelated parts.
            if (a.Components.Count != b.Components.Count || a.Transform.ChildCount != b.Transform.ChildCount)
            {
                Found.Add($"{path}: {a.Components.Count} components and {a.Transform.ChildCount} children against {b.Components.Count} and {b.Transform.ChildCount}");
                return;
            }
            for (int i = 0; i < a.Components.Count; i++)
                Fields(a.Components[i], b.Components[i], $"{path}/{a.Components[i].GetType().Name}", 0);
            for (int i = 0; i < a.Transform.ChildCount; i++)
                Entities(a.Transform.GetChild(i).Entity, b.Transform.GetChild(i).Entity, path + "/" + a.Transform.GetChild(i).Entity.Name);
        }

        private void Same<T>(T a, T b, string path)
        {
            if (!EqualityComparer<T>.Default.Equals(a, b)) Found.Add($"{path}: {a} against {b}");
        }

        private void Fields(object a, object b, string path, int depth)
        {
            if (a.GetType() != b.GetType())
            {
                Found.Add($"{path}: {a.GetType().Name} against {b.GetType().Name}");
                return;
            }
            // Marking the pair before its fields are read stops objects that refer back to each
            // other from being walked forever.
            if (!_seen.Add((a, b))) return;
            // Reflection leaves out the private fields of base classes, so each level of the
            // hierarchy is asked for its own.
            for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // An auto-property's backing field is named like "<Serial>k__BackingField";
                    // cutting out "Serial" lets the ignore list and the paths use the property's
                    // name.
                    var name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                    if (Ignored.Contains(name) || IsPhysicsEngine(f.FieldType)) continue;
                    Value(f.GetValue(a), f.GetValue(b), path + "." + name, depth);
                }
            }
        }

        private void Value(object? a, object? b, string path, int depth)
        {
            if (a is null || b is null)
            {
                if (a is not null || b is not null) Found.Add($"{path}: {a ?? "null"} against {b ?? "null"}");
                return;
            }
            // Catches physics objects held in a field declared as a more general type, which the
            // check on the field's type lets through.
            if (IsPhysicsEngine(a.GetType())) return;
            // A reference to a part of either tree is judged by its number alone and not opened,
            // since paired components get their own comparison. If only one side is a tree part,
            // that is a difference too.
            var inA = treeA.TryGetValue(a, out var ia);
            var inB = treeB.TryGetValue(b, out var ib);
            if (inA || inB)
            {
                if (!(inA && inB && ia == ib)) Found.Add($"{path}: points at another part of its tree");
                return;
            }
            if (ReferenceEquals(a, b)) return;
            var type = a.GetType();
            if (type.IsPrimitive || type.IsEnum || a is string || a is decimal)
            {
                if (!a.Equals(b)) Found.Add($"{path}: {a} against {b}");
                return;
            }
            // Only the number of subscribers is compared, as handlers of two copies normally point
            // at different targets.
            if (a is Delegate da && b is Delegate db)
            {
                if (da.GetInvocationList().Length != db.GetInvocationList().Length) Found.Add($"{path}: {da.GetInvocationList().Length} subscribers against {db.GetInvocationList().Length}");
                return;
            }
            if (a is Array xa && b is Array xb)
            {
                if (xa.Length != xb.Length) Found.Add($"{path}: length {xa.Length} against {xb.Length}");
                // Buffers of values hold what their owner counts as live (compared there); references are compared one by one.
                else if (!type.GetElementType()!.IsValueType)
                    for (int i = 0; i < xa.Length; i++) Value(xa.GetValue(i), xb.GetValue(i), $"{path}[{i}]", depth + 1);
                return;
            }
            // A struct of plain numbers, such as a vector, can rely on Equals. One holding
            // references is opened below instead, because each copy may rightly point at its own
            // parts.
            if (type.IsValueType && !HasReferences(type))
            {
                if (!a.Equals(b)) Found.Add($"{path}: {a} against {b}");
                return;
            }
            if (a is ICollection ca && b is ICollection cb && ca.Count != cb.Count)
            {
                Found.Add($"{path}: {ca.Count} items against {cb.Count}");
                return;
            }
            // Components start at depth 0, and each nested object or array element adds one. At 6
            // the pair is reported rather than passed unchecked.
            if (depth >= 6)
            {
                Found.Add($"{path}: two different {type.Name} objects too deep to compare");
                return;
            }
            Fields(a, b, path, depth + 1);
        }

        private static bool HasReferences(Type t)
        {
            // Primitives must be excluded before the recursion: a float's only instance field is
            // itself a float, so descending into it would never end.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferences(f.FieldType))) return true;
            return false;
        }

        private static bool IsPhysicsEngine(Type t)
        {
            for (var x = t; x is not null; x = x.BaseType)
                if (x.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) return true;
            return false;
        }
    }
}
