using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Roomfire.Platform.Core;

internal static partial class ObjectCloner
{
    /// <summary>
    /// A copy of a template made for its pool, with what it takes to reset it to the template without
    /// allocating: the pairs of original and copied objects and components (same order), the records the last
    /// copy made (filled again in place) and, per component, the objects its constructor put in its
    /// <see cref="NoCopyAttribute"/> fields (emptied and kept, as a new instance would have them).
    /// </summary>
    internal sealed class PooledCopy
    {
        public readonly SceneObject template, root;
        public readonly SceneObject[] originals, copies;
        public readonly Component[] originalComponents, copyComponents;
        public readonly object?[][] fresh;
        private readonly Session session;
        internal object Session => session;

        internal static PooledCopy Make(SceneObject template, SceneObject root, object s) => new(template, root, (Session)s);

        private PooledCopy(SceneObject template, SceneObject root, Session s)
        {
            this.template = template;
            this.root = root;
            session = s;
            originals = s.objects.Keys.ToArray();
            copies = originals.Select(o => s.objects[o]).ToArray();
            originalComponents = s.components.Keys.ToArray();
            copyComponents = originalComponents.Select(c => s.components[c]).ToArray();
            fresh = copyComponents.Select(NoCopyResetter.Snapshot).ToArray();
            // The records this copy made are its own from now on.
            (s.owned, s.records) = (s.records, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));
        }

        /// <summary>
        /// False when the copy no longer has the template's shape (a child or component added, removed or moved
        /// during its life): such a copy cannot be reset and is removed for good.
        /// </summary>
        public bool SameShape()
        {
            for (int i = 0; i < originals.Length; i++)
            {
                SceneObject src = originals[i], dst = copies[i];
                int n = 0;
                foreach (var ch in src.transform.children)
                {
                    if (ch.gameObject.destroyed) continue;
                    if (!session.objects.TryGetValue(ch.gameObject, out var mine)) return false;
                    if (n >= dst.transform.children.Count || dst.transform.children[n] != mine.transform) return false;
                    n++;
                }
                if (n != dst.transform.children.Count) return false;
                n = 0;
                foreach (var c in src.components)
                {
                    if (c.destroyed) continue;
                    if (!session.components.TryGetValue(c, out var mine)) return false;
                    if (n >= dst.components.Count || dst.components[n] != mine) return false;
                    n++;
                }
                if (n != dst.components.Count) return false;
            }
            return true;
        }
    }

    /// <summary>A copy of <paramref name="template"/> like <see cref="CloneTree"/>, kept ready for resets.</summary>
    public static PooledCopy CloneForPool(SceneObject template, Engine engine)
    {
        var s = new Session();
        var root = CopyObjects(template, null, engine, s);
        foreach (var (src, dst) in s.components)
        {
            dst.enabledFlag = src.enabledFlag;
            CopierOf(src.GetType())(src, dst, s);
        }
        return PooledCopy.Make(template, root, s);
    }

    /// <summary>
    /// Puts the copy back to what its template holds now: names, tags, layers, active flags, local placements,
    /// every copied field (records refilled in place), and every [NoCopy] field as a new instance has it.
    /// Hook state goes back to "never run". The tree's shape must be the template's (<see cref="PooledCopy.SameShape"/>).
    /// </summary>
    public static void Reset(PooledCopy p, Engine engine)
    {
        var s = (Session)p.Session;
        for (int i = 0; i < p.originals.Length; i++)
        {
            SceneObject src = p.originals[i], dst = p.copies[i];
            dst.Name = src.Name;
            if (dst.Tag != src.Tag)
            {
                // The object stays listed under its tag while pooled: move it to the template's.
                string old = dst.Tag;
                dst.SetTagSilently(src.Tag);
                engine.TagChanged(dst, old);
            }
            dst.SetLayerSilently(src.Layer);
            dst.activeSelf = src.activeSelf;
            var t = dst.transform;
            t.LocalPosition = src.transform.LocalPosition;
            t.LocalRotation = src.transform.LocalRotation;
            t.LocalScale = src.transform.LocalScale;
        }
        for (int i = 0; i < p.originalComponents.Length; i++)
        {
            Component src = p.originalComponents[i], dst = p.copyComponents[i];
            dst.enabledFlag = src.enabledFlag;
            dst.awoken = dst.started = dst.startQueued = dst.onEnableCalled = false;
            NoCopyResetter.Reset(dst, p.fresh[i]);
            CopierOf(src.GetType())(src, dst, s);
        }
        // What this reset filled is what the next one fills again.
        var used = s.records;
        s.records = s.owned!;
        s.records.Clear();
        s.owned = used;
    }

    private delegate void ListFiller(IList src, IList dst, Session s);
    private static readonly Dictionary<Type, ListFiller> listFillers = new();

    /// <summary>Adds the copied elements of one list to another of the same type, without boxing plain values.</summary>
    private static void FillList(Type listType, IList src, IList dst, Session s)
    {
        ListFiller? fill;
        lock (listFillers)
        {
            if (!listFillers.TryGetValue(listType, out fill))
            {
                var elem = listType.GetGenericArguments()[0];
                bool plain = elem == typeof(string) || (elem.IsValueType && !HoldsReferences(elem));
                var m = typeof(ObjectCloner).GetMethod(plain ? nameof(FillPlain) : nameof(FillCopied), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(elem);
                fill = listFillers[listType] = m.CreateDelegate<ListFiller>();
            }
        }
        fill(src, dst, s);
    }

    private static void FillPlain<T>(IList src, IList dst, Session s) => ((List<T>)dst).AddRange((List<T>)src);

    private static void FillCopied<T>(IList src, IList dst, Session s)
    {
        var from = (List<T>)src;
        var to = (List<T>)dst;
        for (int i = 0; i < from.Count; i++) to.Add((T)CopyValue(from[i], s)!);
    }

    /// <summary>
    /// [NoCopy] fields back to a new instance's values. Plain values come from one new instance of the type;
    /// an object the constructor made (a list, a timer) is kept and emptied, so it is not made again.
    /// </summary>
    private static class NoCopyResetter
    {
        private delegate void Resetter(object dst, object pristine, object?[] fresh);
        private static readonly Dictionary<Type, (FieldInfo[] refs, object pristine, Resetter reset)> byType = new();

        private static (FieldInfo[] refs, object pristine, Resetter reset) For(Type type)
        {
            lock (byType)
            {
                if (byType.TryGetValue(type, out var known)) return known;
                var fields = new List<FieldInfo>();
                for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (f.IsDefined(typeof(NoCopyAttribute)) && !f.IsLiteral) fields.Add(f);
                var refs = fields.Where(f => !f.FieldType.IsValueType).ToArray();
                var pristine = Activator.CreateInstance(type, nonPublic: true)!;
                var dst = Expression.Parameter(typeof(object), "dst");
                var pri = Expression.Parameter(typeof(object), "pristine");
                var fresh = Expression.Parameter(typeof(object?[]), "fresh");
                var to = Expression.Variable(type, "to");
                var from = Expression.Variable(type, "from");
                var body = new List<Expression> { Expression.Assign(to, Expression.Convert(dst, type)), Expression.Assign(from, Expression.Convert(pri, type)) };
                var refill = typeof(NoCopyResetter).GetMethod(nameof(Refill), BindingFlags.NonPublic | BindingFlags.Static)!;
                var setReadOnly = typeof(ObjectCloner).GetMethod(nameof(SetReadOnly), BindingFlags.NonPublic | BindingFlags.Static)!;
                foreach (var f in fields)
                {
                    Expression value = f.FieldType.IsValueType
                        ? Expression.Field(from, f)
                        : Expression.Convert(Expression.Call(refill, Expression.ArrayIndex(fresh, Expression.Constant(Array.IndexOf(refs, f))),
                            Expression.Convert(Expression.Field(from, f), typeof(object))), f.FieldType);
                    body.Add(f.IsInitOnly
                        ? Expression.Call(setReadOnly, Expression.Constant(f), dst, Expression.Convert(value, typeof(object)))
                        : Expression.Assign(Expression.Field(to, f), value));
                }
                body.Add(Expression.Empty());
                var reset = Expression.Lambda<Resetter>(Expression.Block(new[] { to, from }, body), dst, pri, fresh).Compile();
                return byType[type] = (refs, pristine, reset);
            }
        }

        /// <summary>The objects a component's [NoCopy] reference fields hold as it was made.</summary>
        public static object?[] Snapshot(Component c)
        {
            var refs = For(c.GetType()).refs;
            var snap = new object?[refs.Length];
            for (int i = 0; i < refs.Length; i++) snap[i] = refs[i].GetValue(c);
            return snap;
        }

        public static void Reset(Component c, object?[] fresh)
        {
            var (_, pristine, reset) = For(c.GetType());
            reset(c, pristine, fresh);
        }

        /// <summary>The constructor's object, emptied to what a new instance holds (or the new instance's value when it made none).</summary>
        private static object? Refill(object? mine, object? pristine)
        {
            switch (mine)
            {
                case null: return pristine is null or string || pristine.GetType().IsDefined(typeof(SharedReferenceAttribute), true) || pristine is IAsset ? pristine : null;
                case string: return mine;
                case System.Text.StringBuilder sb: sb.Clear(); if (pristine is System.Text.StringBuilder p0) sb.Append(p0); return sb;
                case Array a:
                    if (pristine is Array pa && pa.Length == a.Length) Array.Copy(pa, a, a.Length);
                    else Array.Clear(a);
                    return a;
                case IList l:
                    l.Clear();
                    if (pristine is IList pl) for (int i = 0; i < pl.Count; i++) l.Add(pl[i]);
                    return l;
                case IDictionary d: d.Clear(); return d;
            }
            var type = mine.GetType();
            if (pristine == null || pristine.GetType() != type || IsShared(type) || mine is IAsset || mine is Delegate) return mine;
            // A record the constructor made (a timer): its fields as a new one has them.
            foreach (var f in FieldsOf(type)) if (!f.IsInitOnly) f.SetValue(mine, f.GetValue(pristine));
            return mine;
        }
    }
}
