/*
 * Checks how object trees are copied from templates, how one scene replaces another, and how
 * events call their actions. The template tests build a tree in the scene builder, instantiate it
 * through the world and compare the copy with its source. A component with one field for each kind
 * of reference shows which are redirected, shared or duplicated. The scene test uses recorders and
 * a component that outlives loads, and the event test needs only a bare world.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class Linker : Component
{
    public SceneObject? Target;
    public Linker? Peer;
    public List<SceneObject> Points = new();
    public SceneObject? Outside;
    public int[] Numbers = { 1, 2 };
    public SceneEvent Clicked = new();
    public int Hits;
    public void Hit() => Hits++;
    public int CreatedCount;
    public bool FieldSetBeforeFirstFrame;
    public int Marker;
    protected internal override void OnCreate() => CreatedCount++;
    /// <summary>
    /// Notes whether Marker was already 42 at the first frame, which tells the test if a value
    /// written after creation arrived in time.
    /// </summary>
    protected internal override void OnFirstFrame() => FieldSetBeforeFirstFrame = Marker == 42;
}

public class TemplateTests
{
    [Fact]
    public void Copy_RemapsReferencesInsideTheTree_KeepsOutsideOnes_AndCopiesCollections()
    {
        SceneObject template = null!, outside = null!;
        var host = Fixture.Host(w =>
        {
            outside = w.CreateObject("outside");
            template = w.CreateTemplate("visitor");
            var hand = w.CreateObject("hand", template);
            var point = w.CreateObject("point", template);
            var root = template.AddComponent<Linker>();
            var handLink = hand.AddComponent<Linker>();
            // Target, Peer and Points refer to things inside the template and must point into the
            // copy. Outside lies beyond the tree and must stay as it is.
            root.Target = hand; root.Peer = handLink; root.Points.Add(point); root.Outside = outside;
            // The bound action holds the template's own component, so copying has to redirect it
            // as well.
            root.Clicked.Bind(root.Hit);
        });

        var copy = host.World.Instantiate(template, new Vector3(3, 0, 4), Quaternion.Identity);
        var link = copy.GetComponent<Linker>()!;
        var original = template.GetComponent<Linker>()!;

        Assert.Same(copy.Find("hand"), link.Target);
        Assert.Same(copy.Find("hand")!.GetComponent<Linker>(), link.Peer);
        Assert.Same(copy.Find("point"), Assert.Single(link.Points));
        // With a shared list or array, a change to one copy would show up in the template and in
        // its other copies.
        Assert.NotSame(original.Points, link.Points);
        Assert.NotSame(original.Numbers, link.Numbers);
        Assert.Same(outside, link.Outside);
        link.Clicked.Invoke();
        Assert.Equal(1, link.Hits);
        // A count on the original would mean the copied event still called the template's
        // component.
        Assert.Equal(0, original.Hits);
        Assert.Equal(new Vector3(3, 0, 4), copy.Transform.Position);
    }

    [Fact]
    public void Copy_IsCreatedInsideTheCall_AndItsFirstFrameSeesTheCreatorsWrites()
    {
        SceneObject template = null!;
        var host = Fixture.Host(w => { template = w.CreateTemplate("t"); template.AddComponent<Linker>(); });
        host.Step();
        Assert.Equal(0, template.GetComponent<Linker>()!.CreatedCount); // templates get no calls

        var copy = host.World.Instantiate(template);
        var link = copy.GetComponent<Linker>()!;
        // Creation has already run when Instantiate returns, so OnCreate can't see fields that the
        // caller sets afterwards.
        Assert.Equal(1, link.CreatedCount);
        // This write falls between creation and the first step, the window in which a creator can
        // still set up a copy.
        link.Marker = 42;
        host.Step();
        Assert.True(link.FieldSetBeforeFirstFrame);
    }

    /// <summary>
    /// A copy is made with no spare room for components (a full park keeps thousands of copies), yet behaves as
    /// any object afterwards: components and children added to it, at its root and below, keep their order,
    /// get their calls and follow its transform.
    /// </summary>
    [Fact]
    public void Copy_HasNoSpareRoomForComponents_AndStillTakesMoreComponentsAndChildren()
    {
        SceneObject template = null!;
        var host = Fixture.Host(w =>
        {
            template = w.CreateTemplate("note");
            template.AddComponent<Linker>();
            w.CreateObject("band", template).AddComponent<Linker>();
        });
        var copy = host.World.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var band = copy.Children[0];
        // Count equal to Capacity means the list has no unused slots, so the AddComponent calls
        // below must make it grow.
        Assert.Equal(copy.ComponentList.Count, copy.ComponentList.Capacity);
        Assert.Equal(band.ComponentList.Count, band.ComponentList.Capacity);

        var added = copy.AddComponent<Linker>();
        var second = host.World.CreateObject("second", copy);
        second.Transform.LocalPosition = new Vector3(0, 2, 0);
        var underBand = host.World.CreateObject("under band", band);
        var lateLink = band.AddComponent<Linker>();
        Assert.Equal(2, copy.Components.Count);
        Assert.Same(added, copy.Components[1]);
        // On a live object, creation runs inside AddComponent, with no step needed.
        Assert.Equal(1, added.CreatedCount);
        Assert.Equal(["band", "second"], copy.Children.Select(c => c.Name));
        Assert.Same(underBand, Assert.Single(band.Children));
        Assert.Equal(1, lateLink.CreatedCount);
        Assert.True(added.IsAlive);

        copy.Transform.Position = new Vector3(5, 0, 0);
        // The local offset (0, 2, 0) is added to the new root position (5, 0, 0). The object under
        // the band has no offset, so it lands on the root itself.
        Assert.Equal(new Vector3(5, 2, 0), second.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), underBand.Transform.Position);
    }
}

public sealed class Survivor : Component
{
    public static int Count;
    /// <summary>
    /// The object is marked during its own creation, so the mark is in place before a later load
    /// can clear the scene.
    /// </summary>
    protected internal override void OnCreate() { Count++; Object.KeepAcrossSceneLoads(); }
}

public class SceneLoadTests
{
    [Fact]
    public void AsyncLoad_SwitchesAtTheStartOfALaterTick_AndOnlyMarkedObjectsSurvive()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var journal = new List<string>();
        host.Register(0, "startup", w =>
        {
            w.CreateObject("wallet").AddComponent<Survivor>();
            w.CreateObject("splash").Record(journal, "splash");
        });
        host.Register(1, "park", w => w.CreateObject("hub").Record(journal, "hub"));
        host.LoadScene(0);
        host.Step();

        var op = host.World.LoadSceneAsync(1);
        // The request only schedules the switch. The old scene stays whole until the next step.
        Assert.False(op.IsDone);
        Assert.NotNull(host.World.Find("splash"));
        journal.Clear();
        host.Step();
        Assert.True(op.IsDone);
        // The whole switch fits in one tick: the old scene is switched off and destroyed first,
        // then the new one is created, switched on and given its first frame and a normal frame.
        Assert.Equal(new[] { "splash:off", "splash:destroyed", "hub:create", "hub:on", "hub:first", "hub:frame" }, journal);
        Assert.NotNull(host.World.Find("wallet"));
        Assert.Null(host.World.Find("splash"));
        Assert.Equal(1, host.World.CurrentSceneIndex);
    }
}

public class SceneEventTests
{
    [Fact]
    public void RemoveAllListeners_KeepsBoundActions_AndAThrowingActionDoesNotStopTheRest()
    {
        var world = new World();
        var calls = new List<string>();
        // The event gets a world so that an exception from an action has somewhere to be counted.
        var e = new SceneEvent { World = world };
        e.Bind(() => calls.Add("bound"));
        // The throwing action sits between two good ones, so the "listener" entry proves that the
        // calls went on after it.
        e.AddListener(() => throw new InvalidOperationException("x"));
        e.AddListener(() => calls.Add("listener"));
        e.Invoke();
        Assert.Equal(new[] { "bound", "listener" }, calls);
        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "bound" }, calls);
        // The thrower was removed along with the other listeners, so the second Invoke adds
        // nothing and the count stays at 1.
        Assert.Equal(1, world.ExceptionCount);
    }
}
