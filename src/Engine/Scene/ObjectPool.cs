using System.Numerics;
using Engine.Motion;

namespace Engine;

/// <summary>
/// Copies of templates kept for reuse, for things the game makes and throws away in a cycle (cash notes,
/// emojis): <see cref="Take"/> hands out a copy put back earlier, or makes one, and <see cref="Give"/> puts a
/// copy back instead of destroying it. A copy put back is hidden under the pool's own inactive object, so its
/// routines end and it gets no calls; when it is taken again it gets its template's local pose and is shown,
/// which switches its components on again (they are not created anew: pool only copies whose components keep
/// no state of their own). Anything not made by the pool is simply destroyed by <see cref="Give"/>.
/// A steady cycle allocates nothing.
/// </summary>
public sealed class ObjectPool
{
    private readonly World world;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> templateOf = new(ReferenceEqualityComparer.Instance);
    // Copies of each template alive now: the template's stack has room for all of them, and the shelf for
    // every copy, so putting copies back never makes either grow in play (only making a copy may).
    private readonly Dictionary<SceneObject, int> alive = new(ReferenceEqualityComparer.Instance);
    private int shelfRoom;
    private readonly List<SceneObject> lost = new();
    private readonly Action<object> giveLater;
    private SceneObject? shelf;
    private int purgeAt = 256;

    private ObjectPool(World world)
    {
        this.world = world;
        giveLater = o => Give((SceneObject)o);
    }

    public static ObjectPool Of(World world) => world.GetOrAddService(static w => new ObjectPool(w));

    /// <summary>Copies made by the pool that are alive now, handed out or put back.</summary>
    public int Copies => templateOf.Count;

    /// <summary>Copies of <paramref name="template"/> waiting to be taken.</summary>
    public int Waiting(SceneObject template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>A copy of <paramref name="template"/> at the pose, under <paramref name="parent"/>: one put back earlier, or a new one.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (TakeWaiting(template, parent) is { } copy)
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            return copy;
        }
        return Made(world.Instantiate(template, position, rotation, parent), template);
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> with the template's local pose, as a plain copy gets it.</summary>
    public SceneObject Take(SceneObject template, SceneObject? parent)
    {
        return TakeWaiting(template, parent) ?? Made(world.Instantiate(template, parent), template);
    }

    /// <summary>
    /// Makes <paramref name="count"/> more copies of <paramref name="template"/> now and puts them back at once,
    /// so that many more can be out at the same time later without one being made then. Each copy is made as
    /// <see cref="Take(SceneObject, SceneObject?)"/> makes one (its components created and switched on) before
    /// it goes onto the shelf.
    /// </summary>
    public void Fill(SceneObject template, int count)
    {
        if (count <= 0 || !template.IsAlive || !ShelfReady()) return;
        for (int i = 0; i < count; i++) Give(Made(world.Instantiate(template, null), template));
    }

    private Stack<SceneObject> StackOf(SceneObject template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<SceneObject>();
        return stack;
    }

    private SceneObject? TakeWaiting(SceneObject template, SceneObject? parent)
    {
        if (!free.TryGetValue(template, out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (!copy.IsAlive || copy.Parent != shelf) { Forget(copy); continue; }
            copy.Transform.CopyLocal(template.Transform);
            copy.SetParent(parent, keepWorldPose: false);
            if (copy.ActiveSelf != template.ActiveSelf) copy.SetActive(template.ActiveSelf);
            return copy;
        }
        return null;
    }

    private SceneObject Made(SceneObject made, SceneObject template)
    {
        if (templateOf.Count >= purgeAt) PurgeLost();
        templateOf[made] = template;
        alive.TryGetValue(template, out int n);
        alive[template] = ++n;
        StackOf(template).EnsureCapacity(n);
        if (templateOf.Count > shelfRoom)
        {
            shelfRoom = Math.Max(64, templateOf.Count * 2);
            if (shelf is { IsAlive: true }) shelf.ReserveChildren(shelfRoom);
        }
        // The shelf is made with the first copy, not when the first copy goes back.
        ShelfReady();
        return made;
    }

    /// <summary>A copy that is gone, or no longer the pool's.</summary>
    private void Forget(SceneObject copy)
    {
        if (!templateOf.Remove(copy, out var template)) return;
        if (!alive.TryGetValue(template, out int n)) return;
        if (n > 1) alive[template] = n - 1;
        else alive.Remove(template);
    }

    /// <summary>Puts a copy back for its template's next <see cref="Take"/> (its tweens end); anything else is destroyed.</summary>
    public void Give(SceneObject obj)
    {
        if (!obj.IsAlive) { Forget(obj); return; }
        if (!templateOf.TryGetValue(obj, out var template) || !template.IsAlive || !ShelfReady())
        {
            Forget(obj);
            world.Destroy(obj);
            return;
        }
        obj.Transform.KillTweens();
        obj.SetParent(shelf, keepWorldPose: false);
        StackOf(template).Push(obj);
    }

    /// <summary>Puts a copy back after <paramref name="delay"/> seconds (destroys it then, if the pool did not make it).</summary>
    public void Give(SceneObject obj, float delay)
    {
        if (delay > 0f) world.Delayed.Schedule(giveLater, obj, delay);
        else Give(obj);
    }

    private bool ShelfReady()
    {
        if (shelf is { IsAlive: true }) return true;
        // A new scene destroyed the shelf and whatever waited on it.
        free.Clear();
        shelf = world.CreateObject("Object pool");
        shelf.SetActive(false);
        shelf.ReserveChildren(shelfRoom);
        return true;
    }

    private void PurgeLost()
    {
        foreach (var (copy, _) in templateOf)
            if (!copy.IsAlive) lost.Add(copy);
        foreach (var copy in lost) Forget(copy);
        lost.Clear();
        purgeAt = Math.Max(256, templateOf.Count * 2);
    }
}
