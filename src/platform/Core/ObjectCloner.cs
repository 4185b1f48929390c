using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Platform.Core;

/// <summary>
/// Copies an object tree for Instantiate. In the copy: value fields and strings are copied; plain data records
/// (any other class) are deep-copied, so each instance owns its records; references to objects, transforms and
/// components inside the tree point to their copies; assets (<see cref="IAsset"/>), delegates, records marked
/// <see cref="SharedReferenceAttribute"/> and references outside the tree stay shared. Lists and arrays are new
/// collections whose elements follow the same rules. Fields marked <see cref="NoCopyAttribute"/> keep their defaults.
/// </summary>
internal static partial class ObjectCloner
{
    private sealed class Session
    {
        public readonly Dictionary<SceneObject, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);
        public Dictionary<object, object> records = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Reset of a pooled copy: the records (and lists and arrays) its last copy made, by original. They are
        /// filled again in place instead of made anew, so a reset allocates nothing.
        /// </summary>
        public Dictionary<object, object>? owned;

        public void Clear()
        {
            objects.Clear();
            components.Clear();
            records.Clear();
        }
    }

    // One session kept for the next copy (a copy made while another is under way gets its own).
    [ThreadStatic] private static Session? spare;

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject CloneTree(SceneObject original, Engine engine)
    {
        var s = spare ?? new Session();
        spare = null;
        try
        {
            var root = CopyObjects(original, null, engine, s);
            foreach (var (src, dst) in s.components)
            {
                dst.enabledFlag = src.enabledFlag;
                CopierOf(src.GetType())(src, dst, s);
            }
            return root;
        }
        finally
        {
            s.Clear();
            spare = s;
        }
    }

    private static SceneObject CopyObjects(SceneObject src, SceneObject? parentCopy, Engine engine, Session s)
    {
        var dst = SceneObject.CreateForCopy(src.Name, engine);
        s.objects[src] = dst;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.activeSelf = src.activeSelf;
        if (parentCopy != null) dst.transform.SetParent(parentCopy.transform, worldPositionStays: false);
        dst.transform.LocalPosition = src.transform.LocalPosition;
        dst.transform.LocalRotation = src.transform.LocalRotation;
        dst.transform.LocalScale = src.transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            s.components[c] = copy;
            dst.AttachCopied(copy);
        }
        // The original's children do not change while it is copied.
        var children = src.transform.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].gameObject.destroyed) CopyObjects(children[i].gameObject, dst, engine, s);
        return dst;
    }

    private static object? CopyValue(object? value, Session s)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case IAsset: return value;
            case SceneObject so: return s.objects.TryGetValue(so, out var o) ? o : so;
            case Transform t: return s.objects.TryGetValue(t.gameObject, out var to) ? to.transform : t;
            case Component c: return s.components.TryGetValue(c, out var cc) ? cc : c;
            case Delegate: return value;
            case Type or MemberInfo: return value;
            // Engine services are never part of an object: a component that keeps one keeps the same one.
            case Engine or TimeState or RandomSource or SceneRegistry or InputState or PhysicsWorld or AudioSystem
                or RenderRegistry or UiSystem or InvokeScheduler: return value;
        }
        var type = value.GetType();
        if (type.IsPointer) return value;
        if (type.IsValueType)
        {
            if (!HoldsReferences(type)) return value;
            // A struct holding references (a tuple of a transform and a weight): the boxed value is our own
            // copy, so its fields can be rewritten in place.
            foreach (var f in FieldsOf(type)) f.SetValue(value, CopyValue(f.GetValue(value), s));
            return value;
        }
        if (IsShared(type)) return value;
        if (s.records.TryGetValue(value, out var done)) return done;

        if (value is Array arr)
        {
            // Clone keeps the shape (ranks, bounds); elements that are plain values need nothing more.
            Array copy;
            if (Owned(s, value) is Array mine && mine.GetType() == type && mine.Length == arr.Length && mine.Rank == arr.Rank)
            {
                Array.Copy(arr, mine, arr.Length);
                copy = mine;
            }
            else copy = (Array)arr.Clone();
            s.records[value] = copy;
            var elem = type.GetElementType()!;
            if (elem.IsValueType && !HoldsReferences(elem)) return copy;
            if (type.IsSZArray)
            {
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), s), i);
                return copy;
            }
            if (arr.Length == 0) return copy;
            int rank = arr.Rank;
            var idx = new int[rank];
            for (int d = 0; d < rank; d++) idx[d] = arr.GetLowerBound(d);
            while (true)
            {
                copy.SetValue(CopyValue(arr.GetValue(idx), s), idx);
                int d = rank - 1;
                for (; d >= 0; d--)
                {
                    if (++idx[d] <= arr.GetUpperBound(d)) break;
                    idx[d] = arr.GetLowerBound(d);
                }
                if (d < 0) return copy;
            }
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            IList copy;
            if (Owned(s, value) is IList mine && mine.GetType() == type) { mine.Clear(); copy = mine; }
            else copy = NewList(type, src.Count);
            s.records[value] = copy;
            FillList(type, src, copy, s);
            return copy;
        }
        // A plain data record: a new instance with every field copied by the same rules.
        var rec = Owned(s, value) is { } own && own.GetType() == type ? own : RuntimeHelpers.GetUninitializedObject(type);
        s.records[value] = rec;
        CopierOf(type)(value, rec, s);
        return rec;
    }

    /// <summary>What the last copy of a pooled object made of this original, to be filled again.</summary>
    private static object? Owned(Session s, object original)
        => s.owned != null && s.owned.TryGetValue(original, out var mine) ? mine : null;

    private static readonly Dictionary<Type, bool> sharedTypes = new();
    private static readonly Dictionary<Type, Func<int, IList>> listMakers = new();

    private static bool IsShared(Type type)
    {
        lock (sharedTypes)
        {
            if (sharedTypes.TryGetValue(type, out var known)) return known;
            return sharedTypes[type] = type.IsDefined(typeof(SharedReferenceAttribute), inherit: true);
        }
    }

    /// <summary>A new list of the type with room for <paramref name="capacity"/> (the maker is built once per type: no reflection per copy).</summary>
    private static IList NewList(Type type, int capacity)
    {
        Func<int, IList>? make;
        lock (listMakers)
        {
            if (!listMakers.TryGetValue(type, out make))
            {
                var n = System.Linq.Expressions.Expression.Parameter(typeof(int), "n");
                var ctor = type.GetConstructor(new[] { typeof(int) })!;
                make = System.Linq.Expressions.Expression.Lambda<Func<int, IList>>(
                    System.Linq.Expressions.Expression.Convert(System.Linq.Expressions.Expression.New(ctor, n), typeof(IList)), n).Compile();
                listMakers[type] = make;
            }
        }
        return make(capacity);
    }

    private static readonly Dictionary<Type, bool> holdsReferences = new();

    /// <summary>True for a struct with a reference somewhere in its fields (strings aside: they are shared anyway).</summary>
    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || !type.IsValueType) return !type.IsValueType && type != typeof(string);
        lock (holdsReferences)
            if (holdsReferences.TryGetValue(type, out var known)) return known;
        bool any = false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != type && HoldsReferences(f.FieldType)) { any = true; break; }
        lock (holdsReferences) holdsReferences[type] = any;
        return any;
    }

    private delegate void Copier(object src, object dst, Session s);
    private static readonly Dictionary<Type, Copier> copiers = new();
    private static readonly Dictionary<Type, int> copiesSoFar = new();
    /// <summary>Copies of a type made by reflection before its copier is built (building one costs a compile).</summary>
    private const int CopiesBeforeCompile = 16;
    private static readonly Copier reflective = static (src, dst, s) =>
    {
        foreach (var f in FieldsOf(src.GetType())) f.SetValue(dst, CopyValue(f.GetValue(src), s));
    };

    /// <summary>
    /// Copies every field of <see cref="FieldsOf"/> from one instance of a class to another by the rules above.
    /// Built once per type: plain values go across directly, the rest through <see cref="CopyValue"/>, with no
    /// reflection (and no boxing of plain values) per copy.
    /// </summary>
    private static Copier CopierOf(Type type)
    {
        lock (copiers)
        {
            if (copiers.TryGetValue(type, out var known)) return known;
            // A type copied a few times only (most of a scene's) is not worth a compile.
            int n = copiesSoFar.GetValueOrDefault(type) + 1;
            copiesSoFar[type] = n;
            if (n <= CopiesBeforeCompile) return reflective;
        }
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var session = Expression.Parameter(typeof(Session), "s");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression> { Expression.Assign(from, Expression.Convert(src, type)), Expression.Assign(to, Expression.Convert(dst, type)) };
        var copyValue = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;
        var setReadOnly = typeof(ObjectCloner).GetMethod(nameof(SetReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!;
        foreach (var f in FieldsOf(type))
        {
            Expression read = Expression.Field(from, f);
            bool plain = f.FieldType == typeof(string) || (f.FieldType.IsValueType && !HoldsReferences(f.FieldType));
            Expression value = plain ? read : Expression.Convert(Expression.Call(copyValue, Expression.Convert(read, typeof(object)), session), f.FieldType);
            // Read-only fields cannot be assigned in an expression; they are rare and keep the reflective way.
            body.Add(f.IsInitOnly
                ? Expression.Call(setReadOnly, Expression.Constant(f), dst, Expression.Convert(value, typeof(object)))
                : Expression.Assign(Expression.Field(to, f), value));
        }
        var copier = Expression.Lambda<Copier>(Expression.Block(new[] { from, to }, body), src, dst, session).Compile();
        lock (copiers) copiers[type] = copier;
        return copier;
    }

    private static void SetReadOnly(FieldInfo f, object target, object? value) => f.SetValue(target, value);

    /// <summary>Instance fields from the type up to (not including) Component or object, minus [NoCopy].</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NoCopyAttribute)) && !f.IsLiteral) list.Add(f);
            return fieldCache[type] = list.ToArray();
        }
    }
}
