using System.Numerics;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Platform;

/// <summary>
/// One running game: the objects of the current scene and the survivors, the frame loop, time, random numbers,
/// input, physics, audio and the drawing registry. Runs on one thread; <see cref="Current"/> is per thread so
/// tests can run engines side by side.
///
/// A frame is <see cref="Frame"/> (input, interface events, starts, physics steps, Update, delayed calls,
/// LateUpdate, removals and a scene load, audio), then <see cref="Draw"/> by the window host (the world list,
/// the interface list and GUI pass, drawn by the backend). The order, step by step, is written once, in
/// docs/engine.md ("The frame").
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running on this thread");
    public static bool HasCurrent => current != null;

    public TimeState Time { get; } = new();
    public RandomSource Random { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Rendering { get; } = new();
    public UiSystem Ui { get; } = new();
    public SceneRegistry Scenes { get; }
    internal InvokeScheduler Invokes { get; }
    public HookErrorPolicy HookErrors { get; set; } = HookErrorPolicy.Log;

    /// <summary>Quit was asked for (the host closes the window or ends the run).</summary>
    public bool QuitRequested { get; internal set; }

    private readonly List<SceneObject> objects = new();
    private readonly Dictionary<string, List<SceneObject>> byTag = new();
    private readonly List<Component> updates = new(), lates = new(), fixeds = new(), guis = new();
    private readonly List<Component> pendingStarts = new();
    // With the life each was asked in: a pooled copy that went back and out again is not removed by an old request.
    private readonly List<(SceneObject obj, int life)> destroyQueue = new(), destroyBatch = new();
    private readonly List<Component> componentDestroyQueue = new();
    // One entry per object (SceneObject.destroyAt holds its time), so re-arming a removal adds nothing.
    private readonly List<(SceneObject obj, int life)> delayedDestroys = new();
    // Pooled copies waiting for their next life, by template; emptied at each scene load.
    private readonly Dictionary<SceneObject, Stack<ObjectCloner.PooledCopy>> pools = new(ReferenceEqualityComparer.Instance);
    private int dormantObjects;
    private readonly List<SceneObject> aliveScratch = new();
    private long nextId;
    private bool listsDirty;
    // Removed entries still in the lists above: a list is compacted once an eighth of it is dead (searches and
    // hooks skip removed ones meanwhile), so a frame that removes one bullet does not walk every object.
    private int deadObjects, deadHooked;
    private readonly Dictionary<string, int> deadTags = new();
    private readonly List<string> tagScratch = new();
    private bool drawing;

    public Engine(int? seed = null, bool audioDevice = false)
    {
        Random = new RandomSource(seed);
        Invokes = new InvokeScheduler(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(audioDevice);
        Scenes = new SceneRegistry(this);
        MakeCurrent();
    }

    /// <summary>Makes this engine the one that static helpers (Time, Input, SceneObject.Find...) use on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Objects alive in this engine, in creation order (children included).</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (deadObjects > 0) { objects.RemoveAll(static o => o.destroyed && !o.dormant); deadObjects = 0; }
            if (dormantObjects == 0) return objects;
            aliveScratch.Clear();
            foreach (var o in objects) if (!o.destroyed) aliveScratch.Add(o);
            return aliveScratch;
        }
    }

    public int ObjectCount => objects.Count - deadObjects - dormantObjects;

    /// <summary>Pooled copies waiting for their next life (their objects, children included).</summary>
    public int PooledObjectCount => dormantObjects;

    /// <summary>Objects waiting for a delayed removal (one entry each, however often it was asked for).</summary>
    internal int PendingDelayedRemovals => delayedDestroys.Count;

    // ================= the frame =================

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of wall-clock time.</summary>
    public void Frame(float realDelta)
    {
        MakeCurrent();
        Time.BeginFrame(realDelta);
        Input.viewHeight = Rendering.ScreenHeight;
        Input.Sample(Time.RealTimeSinceStartup);
        Ui.Process(this);

        RunPendingStarts();

        Time.accumulator += Time.DeltaTime;
        int steps = 0;
        while (Time.accumulator >= Time.FixedDeltaTime - 1e-7f && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.accumulator -= Time.FixedDeltaTime;
            steps++;
            RunPendingStarts();
            Time.inFixedStep = true;
            try
            {
                RunHook(fixeds, static c => c.FixedUpdate());
                Physics.Step(Time.FixedDeltaTime);
            }
            finally { Time.inFixedStep = false; }
        }
        // A slow frame does not spiral: whole steps beyond the cap are dropped. Same tolerance as the loop, and a
        // remainder that rounds to a whole step is none (0.5 % 0.02 gives 0.01999... in floats).
        if (Time.accumulator >= Time.FixedDeltaTime - 1e-7f)
        {
            Time.accumulator %= Time.FixedDeltaTime;
            if (Time.accumulator >= Time.FixedDeltaTime - 1e-7f) Time.accumulator = 0f;
        }

        RunPendingStarts();
        RunHook(updates, static c => c.Update());
        Invokes.RunDue(Time.GameTime);
        RunHook(lates, static c => c.LateUpdate());

        ProcessRemovals();
        Scenes.ApplyPendingLoad();
        Audio.Update(this);
        Time.frameCount++;
        Rendering.frame = Time.frameCount;
        Rendering.Decals.now = Time.GameTime;
    }

    /// <summary>Hands the renderer the frame to draw: the world through the main camera, then the interface with the GUI pass (docs/engine.md, "The frame").</summary>
    public void Draw(IRenderer renderer)
    {
        MakeCurrent();
        drawing = true;
        try
        {
            renderer.Render(Rendering.BuildFrame(this));
        }
        finally { drawing = false; }
    }

    /// <summary>Runs the GUI pass of every active component that has one (called by renderers).</summary>
    public void RunGuiPass() => RunHook(guis, static c => c.OnGUI());

    private void RunHook(List<Component> list, Action<Component> call)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.started || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            Guard(c, call);
        }
    }

    internal void Guard(Component c, Action<Component> call)
    {
        if (HookErrors == HookErrorPolicy.Throw) { call(c); return; }
        try { call(c); }
        catch (Exception ex) { Log.Error($"{c.GetType().Name} on \"{c.gameObject.Name}\": {ex}"); }
    }

    private void RunPendingStarts()
    {
        // Starts may create objects whose starts must also run before the next step.
        while (pendingStarts.Count > 0)
        {
            var batch = RentComponents();
            batch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in batch)
            {
                c.startQueued = false;
                if (c.destroyed || c.started) continue;
                if (!c.enabled || !c.gameObject.activeInHierarchy) continue; // starts when enabled again
                c.started = true;
                Guard(c, static x => x.Start());
            }
            Return(batch);
        }
    }

    // Scratch lists for the passes over objects and components (hooks inside may start nested passes): a frame
    // that creates and removes objects allocates none of its own bookkeeping.
    private readonly Stack<List<SceneObject>> objectLists = new();
    private readonly Stack<List<Component>> componentLists = new();

    private List<SceneObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();
    private List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();

    private void Return(List<SceneObject> list)
    {
        list.Clear();
        objectLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    /// <summary>A snapshot of the object's components (hooks may add or remove some meanwhile); give it back after.</summary>
    private List<Component> ComponentsOf(SceneObject o)
    {
        var list = RentComponents();
        list.AddRange(o.components);
        return list;
    }

    // ================= registration =================

    internal void Register(SceneObject o)
    {
        if (drawing) throw new InvalidOperationException("objects cannot be created while drawing");
        o.id = nextId++;
        objects.Add(o);
        IndexTag(o, o.Tag);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.hooks.Has(HookSet.Update)) updates.Add(c);
        if (c.hooks.Has(HookSet.LateUpdate)) lates.Add(c);
        if (c.hooks.Has(HookSet.FixedUpdate)) fixeds.Add(c);
        if (c.hooks.Has(HookSet.OnGUI)) guis.Add(c);
    }

    private void IndexTag(SceneObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        list.Insert(SlotOf(list, o.id), o);
    }

    /// <summary>
    /// Where an id is or would go in a tag list: lists keep creation order and ids only grow, so a binary search
    /// finds it. A new object's slot is at the end, so tagging it right after creation moves nothing.
    /// </summary>
    private static int SlotOf(List<SceneObject> list, long id)
    {
        int lo = 0, hi = list.Count;
        if (hi > 0 && list[hi - 1].id < id) return hi;
        while (lo < hi) { int mid = (lo + hi) >>> 1; if (list[mid].id < id) lo = mid + 1; else hi = mid; }
        return lo;
    }

    internal void TagChanged(SceneObject o, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list))
        {
            int i = SlotOf(list, o.id);
            if (i < list.Count && list[i] == o) list.RemoveAt(i);
        }
        IndexTag(o, o.Tag);
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (tag == null || !byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.activeInHierarchy && !o.destroyed) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (tag != null && byTag.TryGetValue(tag, out var list))
            foreach (var o in list) if (o.activeInHierarchy && !o.destroyed) result.Add(o);
        return result;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects) if (o.Name == name && o.activeInHierarchy && !o.destroyed) return o;
        return null;
    }

    // ================= activation =================

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs enable/disable hooks.</summary>
    internal void RefreshActive(SceneObject o)
    {
        var parent = o.transform.Parent;
        bool should = o.activeSelf && (parent == null || parent.gameObject.activeInHierarchy);
        SetHierarchyActive(o, should);
    }

    private void SetHierarchyActive(SceneObject o, bool active)
    {
        // Flags of the whole subtree first, hooks after: a creation step of the root already sees its children
        // active (GetComponentInChildren, tag searches). A hook that flips an object again wins over this pass.
        var changed = RentObjects();
        MarkHierarchy(o, active, changed);
        foreach (var x in changed)
        {
            bool target = x.activeInHierarchy;
            var comps = ComponentsOf(x);
            foreach (var c in comps)
            {
                if (x.destroyed || x.activeInHierarchy != target) break;
                if (target) ActivateComponent(c); else DeactivateComponent(c);
            }
            Return(comps);
        }
        Return(changed);

        static void MarkHierarchy(SceneObject o, bool active, List<SceneObject> changed)
        {
            if (o.destroyed) return;
            bool target = active && o.activeSelf;
            if (o.activeInHierarchy != target)
            {
                o.activeInHierarchy = target;
                changed.Add(o);
            }
            foreach (var ch in o.transform.children) MarkHierarchy(ch.gameObject, target, changed);
        }
    }

    private List<Component>? deferredActivations;

    /// <summary>
    /// Runs <paramref name="build"/> with creation steps held back, then runs them in creation order. Every object
    /// of a scene thus exists (and can be found) before the first creation step of that scene runs, and the
    /// object created first has its creation step first. Objects created by those creation steps start at once.
    /// </summary>
    public void BuildDeferred(Action build)
    {
        if (deferredActivations != null) { build(); return; }
        var deferred = deferredActivations = new List<Component>();
        try { build(); }
        finally
        {
            // Even when the builder fails part-way, what it made gets its creation steps.
            deferredActivations = null;
            foreach (var c in deferred)
                if (!c.destroyed && c.gameObject.activeInHierarchy) ActivateComponent(c);
        }
    }

    /// <summary>Creation step if never run, enable hook if enabled, start queued. The object is active.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        if (deferredActivations != null) { deferredActivations.Add(c); return; }
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.Awake());
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled && !c.onEnableCalled)
        {
            c.onEnableCalled = true;
            Guard(c, static x => x.OnEnable());
        }
        if (c.enabled && !c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    private void DeactivateComponent(Component c)
    {
        if (c.onEnableCalled)
        {
            c.onEnableCalled = false;
            Guard(c, static x => x.OnDisable());
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return;
        if (c.enabled) ActivateComponent(c);
        else DeactivateComponent(c);
    }

    // ================= instantiate =================

    internal SceneObject Instantiate(SceneObject original, Vector3 position, float rotation, Transform? parent, bool placeInWorld)
    {
        if (original is null) throw new ArgumentNullException(nameof(original), "nothing to copy: the template or object is null");
        if (original.destroyed) throw new InvalidOperationException($"cannot copy the removed object \"{original.Name}\"");
        MakeCurrent();
        var copy = original.IsTemplate && original.PoolCopies ? TakeFromPool(original) : ObjectCloner.CloneTree(original, this);
        var t = copy.transform;
        // Hold activation until the copy is placed, so creation steps see the final placement.
        bool wasActive = copy.activeSelf;
        copy.activeSelf = false;
        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        if (placeInWorld)
        {
            t.Position = position;
            t.Rotation = rotation;
        }
        else
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        copy.activeSelf = wasActive;
        RefreshActive(copy);
        return copy;
    }

    // ================= pools =================

    /// <summary>A pooled copy brought back to life (not yet active), or a new pooled copy.</summary>
    private SceneObject TakeFromPool(SceneObject template)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Stack<ObjectCloner.PooledCopy>();
        if (pool.Count == 0)
        {
            var made = ObjectCloner.CloneForPool(template, this);
            made.root.pooled = made;
            return made.root;
        }
        var p = pool.Pop();
        foreach (var o in p.copies)
        {
            o.destroyed = o.transform.destroyed = o.dormant = false;
            o.destroyQueued = false;
            o.destroyAt = float.PositiveInfinity;
            o.activeInHierarchy = false;
        }
        foreach (var c in p.copyComponents) c.destroyed = false;
        dormantObjects -= p.copies.Length;
        return p.root;
    }

    /// <summary>
    /// After its removal steps: puts a pooled copy back in its pool, reset to its template, or says no (not a
    /// pooled copy, its pool is gone, or its tree changed shape during its life: then it is removed for good).
    /// </summary>
    private bool ReturnToPool(SceneObject root, List<SceneObject> tree)
    {
        var p = root.pooled;
        if (p == null || !pools.TryGetValue(p.template, out var pool) || tree.Count != p.copies.Length || !p.SameShape()) return false;
        foreach (var o in tree)
        {
            o.destroyed = o.transform.destroyed = o.dormant = true;
            o.generation++;
            o.transform.generation++;
            foreach (var c in o.components)
            {
                c.destroyed = true;
                c.generation++;
                // Cancelled calls leave the scheduler at the next compaction.
                if (c.invoked) { Invokes.Cancel(c, null); c.invoked = false; listsDirty = true; }
            }
        }
        root.transform.DetachFromParentForRemoval();
        dormantObjects += tree.Count;
        try { ObjectCloner.Reset(p, this); }
        catch (Exception ex)
        {
            // A copy that cannot be reset stays out of the pool, removed for good.
            Log.Error($"the pooled copy \"{root.Name}\" could not be reset: {ex.Message}");
            Forget(p);
            return true;
        }
        pool.Push(p);
        return true;
    }

    /// <summary>A pooled copy that waits no more: counted with the removed, so the lists drop it.</summary>
    private void Forget(ObjectCloner.PooledCopy p)
    {
        foreach (var o in p.copies)
        {
            if (!o.dormant) continue;
            o.dormant = false;
            dormantObjects--;
            deadObjects++;
            deadTags[o.Tag] = deadTags.GetValueOrDefault(o.Tag) + 1;
            foreach (var c in o.components) deadHooked += HookLists(c);
        }
        p.root.pooled = null;
        listsDirty = true;
    }

    private void DropPools()
    {
        foreach (var pool in pools.Values)
            foreach (var p in pool) Forget(p);
        pools.Clear();
    }

    // ================= destroy =================

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsTemplate) { Log.Error($"\"{obj.Name}\" is a template; templates are not removed"); return; }
        if (obj.destroyed) return;
        if (delay > 0f)
        {
            // Asked again: the earliest time stands, as if each call had its own timer (the first one ends it).
            float at = Time.GameTime + delay;
            if (!(at < obj.destroyAt)) return;
            if (float.IsPositiveInfinity(obj.destroyAt)) delayedDestroys.Add((obj, obj.generation));
            obj.destroyAt = at;
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add((obj, obj.generation));
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.gameObject.IsTemplate) { Log.Error($"{c.GetType().Name} is on the template \"{c.gameObject.Name}\"; templates are not changed by removals"); return; }
        componentDestroyQueue.Add(c);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        RemoveTree(obj);
    }

    private void ProcessRemovals()
    {
        if (delayedDestroys.Count > 0)
        {
            float now = Time.GameTime + 1e-6f;
            int kept = 0;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                var (o, life) = delayedDestroys[i];
                if (o.destroyed || o.generation != life) continue;
                if (o.destroyAt <= now) { o.destroyAt = float.PositiveInfinity; Destroy(o, 0f); continue; }
                delayedDestroys[kept++] = delayedDestroys[i];
            }
            delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
        }
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var comps = RentComponents();
            comps.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            foreach (var c in comps) RemoveComponent(c);
            Return(comps);
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var (o, life) in destroyBatch)
                if (o.generation == life) RemoveTree(o);
            destroyBatch.Clear();
        }
        if (listsDirty) Compact();
    }

    /// <summary>Deactivate (exits, sources stop, tag searches miss it), destruction steps, then gone.</summary>
    private void RemoveTree(SceneObject root)
    {
        if (root.destroyed) return;
        Physics.BeginBulkRemoval();
        try { RemoveTreeInBulk(root); }
        finally { Physics.EndBulkRemoval(); }
    }

    private void RemoveTreeInBulk(SceneObject root)
    {
        var all = RentObjects();
        Collect(root, all);
        // Deactivate the tree but keep activeSelf as it was (readers of removed objects see their last state).
        // Flags of the whole tree first, hooks after: exits sent when the root's body goes (a child's collider
        // on it) already see the child inactive, and tag searches miss it.
        var wasActive = RentObjects();
        foreach (var o in all)
            if (o.activeInHierarchy) { o.activeInHierarchy = false; wasActive.Add(o); }
        foreach (var o in wasActive)
        {
            var comps = ComponentsOf(o);
            foreach (var c in comps) DeactivateComponent(c);
            Return(comps);
        }
        Return(wasActive);
        foreach (var o in all)
        {
            var comps = ComponentsOf(o);
            foreach (var c in comps)
                if (c.awoken && !c.destroyed) Guard(c, static x => x.OnDestroy());
            Return(comps);
        }
        if (ReturnToPool(root, all)) { Return(all); return; }
        foreach (var o in all)
        {
            o.destroyed = true;
            o.transform.destroyed = true;
            foreach (var c in o.components) { c.destroyed = true; deadHooked += HookLists(c); }
            // Tag lists drop removed objects in Compact: one pass instead of a search per object (a scene load
            // removes thousands). Searches skip removed objects meanwhile.
            deadObjects++;
            deadTags[o.Tag] = deadTags.GetValueOrDefault(o.Tag) + 1;
        }
        root.transform.DetachFromParentForRemoval();
        listsDirty = true;
        Return(all);

        static void Collect(SceneObject o, List<SceneObject> acc)
        {
            acc.Add(o);
            foreach (var ch in o.transform.children) Collect(ch.gameObject, acc);
        }
    }

    private void RemoveComponent(Component c)
    {
        if (c.destroyed) return;
        DeactivateComponent(c);
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        c.destroyed = true;
        c.gameObject.components.Remove(c);
        deadHooked += HookLists(c);
        listsDirty = true;
    }

    /// <summary>How many of the hook lists (frame, late, physics, GUI) hold the component.</summary>
    private static int HookLists(Component c)
        => (c.hooks.Has(HookSet.Update) ? 1 : 0) + (c.hooks.Has(HookSet.LateUpdate) ? 1 : 0)
         + (c.hooks.Has(HookSet.FixedUpdate) ? 1 : 0) + (c.hooks.Has(HookSet.OnGUI) ? 1 : 0);

    private void Compact(bool all = false)
    {
        if (all || deadObjects * 8 > objects.Count)
        {
            objects.RemoveAll(static o => o.destroyed && !o.dormant);
            deadObjects = 0;
        }
        if (all || deadHooked * 8 > updates.Count + lates.Count + fixeds.Count + guis.Count)
        {
            updates.RemoveAll(static c => c.destroyed && !c.IsDormant);
            lates.RemoveAll(static c => c.destroyed && !c.IsDormant);
            fixeds.RemoveAll(static c => c.destroyed && !c.IsDormant);
            guis.RemoveAll(static c => c.destroyed && !c.IsDormant);
            deadHooked = 0;
        }
        Invokes.DropDead();
        Rendering.DropDead();
        if (deadTags.Count > 0)
        {
            tagScratch.Clear();
            foreach (var (tag, dead) in deadTags)
                if (dead > 0 && byTag.TryGetValue(tag, out var list) && (all || dead * 8 > list.Count)) tagScratch.Add(tag);
            foreach (var tag in tagScratch)
            {
                byTag[tag].RemoveAll(static o => o.destroyed && !o.dormant);
                deadTags[tag] = 0;
            }
        }
        listsDirty = false;
    }

    /// <summary>Removes every object not marked to survive scene loads (with destruction steps). Used by scene loads.</summary>
    internal void RemoveSceneObjects()
    {
        // Destruction steps may create objects (debris, effects): they belong to the old scene too. Bounded, so a
        // step that always creates another cannot hang the load.
        Physics.BeginBulkRemoval();
        try
        {
            for (int pass = 0; pass < 8; pass++)
            {
                bool any = false;
                foreach (var o in objects.ToArray())
                    if (!o.destroyed && o.transform.Parent == null && !o.survivesLoad) { RemoveTree(o); any = true; }
                if (!any) break;
            }
        }
        finally { Physics.EndBulkRemoval(); }
        DropPools();
        destroyQueue.RemoveAll(static e => e.obj.destroyed);
        delayedDestroys.RemoveAll(static e => e.obj.destroyed);
        Compact(all: true);
        deadTags.Clear();
    }

    public void Quit() => QuitRequested = true;
}
