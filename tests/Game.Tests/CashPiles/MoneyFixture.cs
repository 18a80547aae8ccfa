using System.Numerics;
using Content;
using Engine;
using Engine.Navigation;

namespace Game.Tests.Core.Money;

/// <summary>
/// The money loop on a small ground: the hub fixture, the player built by the game's own player content, and
/// piles added by each test. The player starts at the origin; piles stand well away until a test walks in.
/// </summary>
public abstract class MoneyTest : GameTest
{
    protected readonly HubFixture Scene = new();
    protected PlayerContent.Parts Player = null!;
    protected readonly List<CashCollectorTrigger> Piles = new();
    protected readonly List<Action<World>> More = new();
    protected bool WithGround = true;

    protected PlayerTransportaionHandler Rig => Player.Rig;
    protected GameplayScript_Handler Hub => Scene.Hub;
    protected StoreScriptHandler Wallet => StoreScriptHandler.storeScript!;
    protected int StoredWallet => Store.GetInt(GameConstants.totalCashEarned);

    /// <summary>Adds a pile at <paramref name="at"/> (built before the scene loads).</summary>
    protected void AddPile(Vector3 at, string name = "Pile", bool tutorial = false)
    {
        // Saved as empty, so the content's seed for returning players stays out of the way.
        SeedPile(name, 0, 0);
        More.Add(w => Piles.Add(CashPileContent.Build(w, new CashPileContent.PileSpot(name, at, name + "Count", name + "Value", tutorial))));
    }

    protected void Start(int wallet = 0, bool tutorialDone = true)
    {
        if (wallet != 0) Store.SetInt(GameConstants.totalCashEarned, wallet);
        if (tutorialDone) Store.SetInt(GameConstants.isTutorialCompleted, 1);
        Host.Load(w =>
        {
            if (WithGround)
            {
                var ground = w.CreateObject("Ground");
                ground.AddComponent<NavGround>().Size = new Vector3(200f, 0f, 200f);
            }
            Scene.Build(w);
            Player = PlayerContent.Build(w, Scene.Hub, Vector3.Zero);
            foreach (var m in More) m(w);
        });
        Host.Step();
    }

    /// <summary>Puts the player inside the pile's pad (enter fires in the next tick's physics).</summary>
    protected void WalkInto(CashCollectorTrigger pile)
    {
        Rig.Transform.Position = pile.Transform.Position + new Vector3(1.5f, 0f, 2f);
        Host.Step();
    }

    protected void WalkAway()
    {
        Rig.Transform.Position = new Vector3(0f, 0f, -40f);
        Host.Step();
    }

    /// <summary>Hands the pile <paramref name="n"/> notes the way an earner does, each worth <paramref name="price"/>.</summary>
    protected void Earn(CashCollectorTrigger pile, int n, int price = 1)
    {
        for (int i = 0; i < n; i++)
        {
            pile.TakePayment(price, pile.Transform.Position + Vector3.UnitY, pile.gridObjectPrefab);
        }
    }

    protected void SeedPile(string name, int objects, int value)
    {
        Store.SetInt(name + "Count", objects);
        Store.SetInt(name + "Value", value);
    }

    protected bool RunUntilLanded(double max = 10) => Host.RunUntil(() => CashFlights.Of(World).InFlight == 0, max);
}
