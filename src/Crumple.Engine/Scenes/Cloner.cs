/*
 * Builds a copy of a scene object tree in two passes that share one CloneContext. Shallow first
 * creates the objects and components and records each original with its copy; CloneTree then fills
 * in the component fields pair by pair, sending references through CloneContext.Map. How a type is
 * created and copied comes from a Plan, built by reflection on first use and cached by type for
 * later clones. Place runs last, so the copy has its field values before it joins a parent or a
 * scene.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Crumple.Engine.Scenes;

/// <summary>
/// Copies object trees for Instantiate. References to objects, components and transforms inside the tree are
/// remapped to the copies; assets and objects outside the tree are shared; delegates are dropped; other
/// reference data of our own types, arrays and lists is deep-copied (each original copied once, so sharing
/// inside the tree is kept). Fields marked [NonSerialized] keep the value the constructor gave them.
/// </summary>
internal static class Cloner
{
    private delegate void CopyFields(object src, object dst, CloneContext ctx);

    /// <summary>
    /// How to create one type and copy its fields. Copy is null when compiled code has no field to
    /// write, and Reflected holds the fields it cannot write, so a caller must handle both.
    /// </summary>
    private sealed class Plan
    {
        public Func<object>? Create;
        public CopyFields? Copy;
        public (FieldInfo Field, bool Shared)[] Reflected = [];
    }

    private static readonly ConcurrentDictionary<Type, Plan> plans = new();
    private static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();
    /// <summary>
    /// Found by name alone for the compiled plans, so a second public Map overload would make this
    /// lookup ambiguous and throw.
    /// </summary>
    private static readonly MethodInfo mapMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.Map))!;
    private static CloneContext? spare;

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var ctx = Rent();
        try
        {
            var copy = CloneTree(original, ctx);
            Place(copy, parent, position, rotation);
            return copy;
        }
        finally
        {
            Return(ctx);
        }
    }

    public static Component CloneComponentTree(Component original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var ctx = Rent();
        try
        {
            var copy = CloneTree(original.SceneObject, ctx);
            // Must be read before Return empties the map. Shallow skips destroyed components, so
            // the original has to be alive or this lookup throws.
            var result = (Component)ctx.map[original];
            Place(copy, parent, position, rotation);
            return result;
        }
        finally
        {
            Return(ctx);
        }
    }

    private static void Place(SceneObject copy, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // Applied only when both values are given; otherwise the copy keeps the local position and
        // rotation Shallow took from the original root.
        if (position is { } p && rotation is { } r) copy.Transform.SetLocalPositionAndRotation(p, r);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
            if (parent.SceneObject.Scene is null) return;
        }
        else
        {
            SceneManager.ActiveScene?.Add(copy);
        }
    }

    private static CloneContext Rent()
    {
        // The exchange takes the spare out of the field, so a clone started while another is still
        // running, such as one made in an Awake, finds null and gets its own context instead of
        // overwriting the outer map.
        var ctx = Interlocked.Exchange(ref spare, null) ?? new CloneContext();
        return ctx;
    }

    private static void Return(CloneContext ctx)
    {
        // Emptied before being kept, so the spare does not hold the last tree and its copy in
        // memory or leak old mappings into the next clone.
        ctx.map.Clear();
        ctx.pairs.Clear();
        spare = ctx;
    }

    private static SceneObject CloneTree(SceneObject original, CloneContext ctx)
    {
        var root = Shallow(original, ctx, null);
        // Fields after structure: every remap target exists before any field is copied.
        for (int i = 0; i < ctx.pairs.Count; i++)
        {
            var (src, dst) = ctx.pairs[i];
            var plan = PlanFor(src.GetType());
            plan.Copy?.Invoke(src, dst, ctx);
            foreach (var (f, sh) in plan.Reflected) f.SetValue(dst, sh ? f.GetValue(src) : ctx.Map(f.GetValue(src)));
        }
        return root;
    }

    private static SceneObject Shallow(SceneObject o, CloneContext ctx, Transform? parentCopy)
    {
        var copy = new SceneObject(o.Name) { Tag = o.Tag };
        if (o.Layer != 0) copy.Layer = o.Layer;
        var t = o.Transform;
        // The root has no parent copy and takes its local values directly; a child gets them while
        // being attached under its parent's copy.
        if (parentCopy is null) copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        if (parentCopy is null) copy.Transform.LocalScale = t.LocalScale;
        else parentCopy.AttachClone(copy.Transform, t.LocalPosition, t.LocalRotation, t.LocalScale);
        if (!o.ActiveSelf) copy.SetActive(false);
        // The object and its transform are mapped separately because fields may refer to either
        // one.
        ctx.map[o] = copy;
        ctx.map[t] = copy.Transform;
        foreach (var c in o.components)
        {
            // A skipped component gets no map entry, so a field in the tree that refers to it
            // still points at the destroyed original.
            if (c.IsDestroyed) continue;
            var plan = PlanFor(c.GetType());
            var cc = (Component)plan.Create!();
            // Set before AttachComponent, while SceneObject is still null, so the setter only
            // stores the flag and cannot trigger OnEnable or OnDisable.
            cc.Enabled = c.Enabled;
            ctx.map[c] = cc;
            ctx.pairs.Add((c, cc));
            copy.AttachComponent(cc);
            cc.Name = c.Name;
        }
        foreach (var k in t.ChildList)
            if (!k.SceneObject.IsDestroyed) Shallow(k.SceneObject, ctx, copy.Transform);
        return copy;
    }

    private static Plan PlanFor(Type type) => plans.GetOrAdd(type, BuildPlan);

    private static Plan BuildPlan(Type type)
    {
        var plan = new Plan();
        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        // Running the constructor gives skipped fields their initial values. A type without a
        // parameterless constructor is created with zeroed fields, and its initializers do not
        // run.
        if (ctor is not null)
            plan.Create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(ctor), typeof(object))).Compile();
        else
            plan.Create = () => RuntimeHelpers.GetUninitializedObject(type);

        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        var reflected = new List<(FieldInfo, bool)>();
        // Component's own fields (hooks, awoken, started, routines and so on) are left out, so the
        // copy begins its own life cycle. Shallow carries over Enabled and Name itself.
        var stop = typeof(Component).IsAssignableFrom(type) ? typeof(Component) : typeof(object);
        // Walks up the base types one at a time because GetFields on a derived type does not
        // return private fields declared in its bases.
        for (var t = type; t is not null && t != stop && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A skipped field keeps what the constructor gave it, whereas a delegate met
                // inside an array, list or object-typed field is turned into null by Map.
                if (f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Shared here means assigned as it is, without Map. A float or a Vector3 qualifies
                // since it holds no references; a struct with a List field does not.
                bool shared = f.IsDefined(typeof(SharedAttribute)) || f.FieldType == typeof(string) || !HoldsReferences(f.FieldType);
                if (f.IsInitOnly || type.IsValueType)
                {
                    // Expressions cannot write readonly fields (or into a boxed struct); these rare ones go by reflection.
                    reflected.Add((f, shared));
                    continue;
                }
                Expression value = Expression.Field(s, f);
                // Map works on object, so a struct is boxed for the call and unboxed again for the
                // assignment.
                if (!shared)
                    value = Expression.Convert(Expression.Call(ctx, mapMethod, Expression.Convert(value, typeof(object))), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(d, f), value));
            }
        }
        // The body begins with the two casts; a count of 2 means no field was added, and Copy
        // stays null.
        if (body.Count > 2)
            plan.Copy = Expression.Lambda<CopyFields>(Expression.Block(new[] { s, d }, body), src, dst, ctx).Compile();
        plan.Reflected = reflected.ToArray();
        return plan;
    }

    /// <summary>
    /// Tells whether a value of the type can reach a reference, looking through nested structs:
    /// Vector3 has only floats and gives false, while a struct with a string gives true. Reference
    /// types give true at once.
    /// </summary>
    internal static bool HoldsReferences(Type t) => holdsReferences.GetOrAdd(t, static type =>
    {
        if (!type.IsValueType) return true;
        if (type.IsPrimitive || type.IsEnum) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != type && HoldsReferences(f.FieldType)) return true;
        return false;
    });

    /// <summary>Per-clone state: the original → copy map (objects, components, transforms and copied records).</summary>
    internal sealed class CloneContext
    {
        /// <summary>
        /// Compares by identity, so two separate records that are equal through Equals still get
        /// separate copies.
        /// </summary>
        public readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Src, Component Dst)> pairs = new();

        public object? Map(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case string:
                    return value;
                case Delegate:
                    return null;
            }
            // Looked up before the sharing cases below: an object inside the tree has an entry and
            // becomes its copy, while one outside falls through and is shared. Assets are shared
            // the same way, being EngineObjects.
            if (map.TryGetValue(value, out var mapped)) return mapped;
            switch (value)
            {
                case EngineObject:
                case Transform:
                case Type:
                    return value;
            }
            var type = value.GetType();
            switch (KindOf(type))
            {
                case Kind.Struct: return CopyStruct(value, type);
                case Kind.Array: return CopyArray((Array)value, type);
                case Kind.List: return CopyList((IList)value, type);
                case Kind.Dictionary: return CopyDictionary((IDictionary)value, type);
                case Kind.Record: break;
                default: return value;
            }
            var plan = PlanFor(type);
            var copy = plan.Create!();
            // Recorded before the fields are copied so that cycles end. If A refers to B and B
            // back to A, mapping A creates its copy, mapping B then asks for A again and finds
            // that copy here.
            map[value] = copy;
            plan.Copy?.Invoke(value, copy, this);
            foreach (var (f, sh) in plan.Reflected) f.SetValue(copy, sh ? f.GetValue(value) : Map(f.GetValue(value)));
            return copy;
        }

        private enum Kind { Shared, Struct, Array, List, Dictionary, Record }

        private static readonly ConcurrentDictionary<Type, Kind> kinds = new();

        /// <summary>
        /// The order decides: [Shared] wins over the collection and record cases. Only exactly
        /// List&lt;&gt; and Dictionary&lt;,&gt; match, so a HashSet is shared between original and
        /// copy.
        /// </summary>
        private static Kind KindOf(Type type) => kinds.GetOrAdd(type, static t =>
        {
            if (t.IsValueType) return Kind.Struct;
            if (t.IsDefined(typeof(SharedAttribute), true)) return Kind.Shared;
            if (t.IsArray) return Kind.Array;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return Kind.Dictionary;
            // Only our own data is deep-copied; library objects (and anything else) are shared.
            return t.Assembly.GetName().Name?.StartsWith("Crumple", StringComparison.Ordinal) == true ? Kind.Record : Kind.Shared;
        });

        /// <summary>
        /// Struct fields are all in Reflected, so Copy is not needed; SetValue writes into the new
        /// box. No constructor runs, which leaves skipped fields at zero or null.
        /// </summary>
        private object CopyStruct(object boxed, Type type)
        {
            if (!HoldsReferences(type)) return boxed;
            var plan = PlanFor(type);
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var (f, sh) in plan.Reflected) f.SetValue(copy, sh ? f.GetValue(boxed) : Map(f.GetValue(boxed)));
            return copy;
        }

        private Array CopyArray(Array array, Type type)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            map[array] = copy;
            // Elements without references, and strings, are copied in bulk; others go through Map
            // one by one, so an array of components in the tree ends up holding their copies.
            if (!HoldsReferences(elem) || elem == typeof(string)) Array.Copy(array, copy, array.Length);
            else
                for (int i = 0; i < array.Length; i++) copy.SetValue(Map(array.GetValue(i)), i);
            return copy;
        }

        private IList CopyList(IList list, Type type)
        {
            var copy = (IList)PlanFor(type).Create!();
            map[list] = copy;
            var elem = type.GetGenericArguments()[0];
            bool plain = !HoldsReferences(elem) || elem == typeof(string);
            for (int i = 0; i < list.Count; i++) copy.Add(plain ? list[i] : Map(list[i]));
            return copy;
        }

        private IDictionary CopyDictionary(IDictionary dict, Type type)
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[dict] = copy;
            // Keys are mapped as well, so an entry keyed by an object in the tree is found under
            // that object's copy.
            foreach (DictionaryEntry e in dict) copy[Map(e.Key)!] = Map(e.Value);
            return copy;
        }
    }
}
