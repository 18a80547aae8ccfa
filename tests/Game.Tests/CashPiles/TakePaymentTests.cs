using System.Numerics;

namespace Game.Tests.Core.Money;

/// <summary>A payment into a pile, as the booths and bus stops make it: one note, one value, one save.</summary>
public class TakePaymentTests : MoneyTest
{
    [Theory]
    [InlineData(5, 1)]
    [InlineData(0, 1)]
    [InlineData(250, 3)]
    public void Each_payment_shows_a_note_adds_its_value_and_saves_once(int value, int payments)
    {
        AddPile(new Vector3(20, 0, 0), "Pile");
        Start();
        var pile = Piles[0];
        int saves = Store.SaveCount;
        for (int i = 0; i < payments; i++) pile.TakePayment(value, pile.Transform.Position + Vector3.UnitY, pile.gridObjectPrefab);
        Assert.Equal(payments, Store.SaveCount - saves);
        Assert.Equal(payments, pile.CashObjects.Count);
        Assert.Equal(value * payments, pile.cashCountInCollector);
        // Saved: a restart finds the notes and the value together.
        var durable = Store.Reopened();
        Assert.Equal(payments, durable.GetInt("PileCount"));
        Assert.Equal(value * payments, durable.GetInt("PileValue"));
    }

    [Fact]
    public void Without_a_note_template_the_value_still_counts_and_is_saved()
    {
        AddPile(new Vector3(20, 0, 0), "Pile");
        Start();
        var pile = Piles[0];
        pile.TakePayment(40, Vector3.Zero, note: null);
        Assert.Empty(pile.CashObjects);
        Assert.Equal(40, Store.Reopened().GetInt("PileValue"));
        Assert.Contains(Host.LogEntries, e => e.Message.Contains("without a note template"));
    }
}
