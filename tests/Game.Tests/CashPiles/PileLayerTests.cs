using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Core.Money;

/// <summary>
/// A pile lays its landed full layers below the top down as layer objects: it must draw exactly what its notes
/// drew, rebuild the same from its keys, fly its oldest notes from where they lay and make nothing new once its
/// cycle has run once.
/// </summary>
public class PileLayerTests : MoneyTest
{
    private static readonly Vector3 PileAt = new(20f, 0f, 20f);
    private CashCollectorTrigger Pile => Piles[0];
    private Vector3 Origin => PileAt + new Vector3(0f, 0.15f, 0f);

    private Vector3 Slot(int i) => Origin + new Vector3(1.5f * (i % 3), 1.5f * (i / 12), 1.5f * (i % 12 / 3));

    /// <summary>Every shape the pile draws (its notes and layers, not its pad), as the renderer reads it, in a fixed order.</summary>
    private static List<(Matrix4x4 World, PrimitiveKind Kind, Color Color, Color Emission, bool Unlit, int Layer)> Drawn(CashCollectorTrigger pile)
    {
        var shapes = new List<(Matrix4x4, PrimitiveKind, Color, Color, bool, int)>();
        foreach (var s in pile.Object.GetComponentsInChildren<ShapeRenderer>())
            if (s.Enabled && s.Object.Name != "Pad") shapes.Add((s.ShapeToWorld, s.Kind, s.Color, s.Emission, s.Unlit, s.Object.Layer));
        foreach (var c in pile.Object.GetComponentsInChildren<ShapeCopies>())
        {
            if (!c.Enabled) continue;
            for (int copy = 0; copy < c.Count; copy++)
                for (int p = 0; p < c.Pieces.Length; p++)
                {
                    var n = c.Pieces[p];
                    shapes.Add((c.PieceToWorld(copy, p), n.Kind, n.Color, n.Emission, n.Unlit, c.Object.Layer));
                }
        }
        return shapes.OrderBy(x => x.Item1.M42).ThenBy(x => x.Item1.M43).ThenBy(x => x.Item1.M41).ThenBy(x => x.Item1.M11).ToList();
    }

    private int DrawnShapes()
    {
        int n = 0;
        for (int i = 0; i < World.Drawn.ShapeSlots; i++) if (World.Drawn.ShapeAt(i) is not null) n++;
        // The landed layers draw their notes' shapes as sets of copies.
        for (int i = 0; i < World.Drawn.OtherSlots; i++) if (World.Drawn.OtherAt(i) is ShapeCopies c) n += c.ShapeCount;
        return n;
    }

    [Theory]
    [InlineData(13)]
    [InlineData(25)]
    [InlineData(121)]
    [InlineData(CashCollectorTrigger.MaxShownObjects + 20)]
    public void A_pile_draws_exactly_what_its_notes_drew(int payments)
    {
        // Two piles on the same spot take the same payments; one keeps every note an object of its own.
        AddPile(PileAt, "Layered");
        AddPile(PileAt, "Plain");
        More.Add(_ => Piles[1].drawSettledLayers = false);
        Start();
        for (int i = 0; i < payments; i++)
        {
            Earn(Piles[0], 1);
            Earn(Piles[1], 1);
            Host.Step(4);
        }
        // Once every note has landed, one more payment lays every full layer below the top down.
        Host.RunFor(1);
        Earn(Piles[0], 1);
        Earn(Piles[1], 1);
        Host.RunFor(1);

        Assert.Equal(Piles[1].NotesShown, Piles[0].NotesShown);
        Assert.Equal(0, Piles[1].LayerCount);
        Assert.Equal((Math.Min(payments, CashCollectorTrigger.MaxShownObjects) - 1) / 12, Piles[0].LayerCount);
        var plain = Drawn(Piles[1]);
        var layered = Drawn(Piles[0]);
        Assert.Equal(2 * Piles[1].NotesShown, plain.Count);
        // The very same numbers, not merely close ones.
        Assert.Equal(plain, layered);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 0)]
    [InlineData(13, 1)]
    [InlineData(24, 1)]
    [InlineData(25, 2)]
    [InlineData(CashCollectorTrigger.MaxSavedObjects, 19)]
    public void A_saved_pile_rebuilds_its_layers_in_their_slots_without_a_note_object_for_each(int saved, int layers)
    {
        AddPile(PileAt);
        SeedPile("Pile", saved, saved);
        Start();

        Assert.Equal(saved, Pile.NotesShown);
        Assert.Equal(layers, Pile.LayerCount);
        Assert.Equal(saved - 12 * layers, Pile.CashObjects.Count);
        for (int i = 0; i < saved; i++) AssertNear(Slot(i), Pile.NotePosition(i));
        Assert.Equal(2 * saved, Drawn(Pile).Count);
        // The layers and the notes above them, and the pool's few spare notes: not a copy per saved note.
        Assert.True(ObjectPool.Of(World).Copies <= layers + 2 * CashCollectorTrigger.NotesPerLayer, $"{ObjectPool.Of(World).Copies} copies for {saved} saved notes");
        // The next note takes the next slot.
        Earn(Pile, 1);
        AssertNear(Slot(saved), Pile.spawnPosition);
    }

    [Fact]
    public void A_layered_pile_collected_fills_again_from_the_bottom_and_its_second_round_makes_nothing_new()
    {
        AddPile(PileAt);
        SeedPile("Pile", 31, 31);
        Start();
        Rig.ClearStack();
        var pool = ObjectPool.Of(World);

        long[] allocated = new long[2];
        int[] copies = new int[2];
        for (int round = 0; round < 2; round++)
        {
            WalkInto(Pile);
            Assert.Equal(0, Pile.NotesShown);
            Assert.True(RunUntilLanded());
            WalkAway();
            Host.Step();
            Rig.ClearStack();
            copies[round] = pool.Copies;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                Earn(Pile, 1);
                Host.Step(5);
            }
            allocated[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            Host.RunFor(1);
            Earn(Pile, 1);
            Host.RunFor(1);
            Assert.Equal(31, Pile.NotesShown);
            Assert.Equal(2, Pile.LayerCount);
            for (int i = 0; i < 31; i++) AssertNear(Slot(i), Pile.NotePosition(i));
        }
        // The second round reuses the first round's notes and layers: no copy made, no byte allocated by its
        // thirty payments and the ticks between them.
        Assert.Equal(copies[0], copies[1]);
        Assert.Equal(0, allocated[1]);
        Assert.Equal(62, StoredWallet);
    }

    [Fact]
    public void A_layer_taken_away_from_the_pile_is_no_longer_counted_or_paid_out()
    {
        AddPile(PileAt);
        SeedPile("Pile", 25, 25);
        Start();
        Rig.ClearStack();
        var layer = Pile.Object.Children.First(c => c.Name.StartsWith("Cash layer", StringComparison.Ordinal));
        World.Destroy(layer);
        Host.Step();

        WalkInto(Pile);
        Assert.Equal(13, CashFlights.Of(World).InFlight);
        Assert.True(RunUntilLanded());
        Assert.Equal(13, Rig.cashStack.Count);
        Assert.Equal(25, StoredWallet); // the value is the pile's own, whatever was drawn
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
