/*
 * Checks what paying at an entry pad changes: the wallet, the signs, the booth stand, the queue
 * and the visitors waiting outside. Each test first registers scene builders through AddGatePad,
 * then calls Start, and then either steps on the pad through Open or, for a restart, just lets
 * time run. The fields entry, queue and outside are filled by the builder, so they can't be used
 * before Start.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park.Pads;

public class EntryPadTests : PadTest
{
    private UnlockTicketEntryPointTrigger_Handler entry = null!;
    private TicketingLineStorage queue = null!;
    private readonly List<SceneObject> outside = new();

    private void AddGatePad(int price, int outsideVisitors, bool withNext = false)
    {
        // Nothing is built at this point: the lambda is kept in More, and a later builder may
        // change the same pad through the entry field.
        More.Add(w =>
        {
            var booth = w.CreateObject("Booth");
            var stand = w.CreateObject("Stand", booth);
            // The stand and the open sign begin hidden and the closed sign begins shown, so the
            // later checks see a real switch.
            stand.SetActive(false);
            queue = Queue(w, booth, "Gate2", 6);
            var open = w.CreateObject("Open sign", booth);
            open.SetActive(false);
            var closed = w.CreateObject("Closed sign", booth);
            var spot = w.CreateObject("Entry pad");
            spot.Transform.Position = new Vector3(-10, 0, 10);
            entry = global::Content.Park.Pads.EntryPad(w, spot, "Gate2", price, queue, stand, open, closed);
            if (withNext)
            {
                var next = w.CreateObject("Next pad");
                next.SetActive(false);
                entry.nextUnlockTicketCollectorPoint = next;
                entry.isNextUnlockTicketCollectorPointAvailable = true;
            }
            for (int i = 0; i < outsideVisitors; i++)
            {
                var v = w.CreateObject("Outside " + i);
                v.AddComponent<TestWalker>();
                outside.Add(v);
            }
        });
    }

    private void Open()
    {
        // Visitors join the park's list in creation order, which the Take and Skip comparisons
        // rely on.
        foreach (var v in outside) Park.peoplesOutSideThePark.Add(v);
        StepOn(entry);
        Settle(entry);
    }

    [Theory]
    [InlineData(8, 5)]
    [InlineData(3, 3)]
    public void A_gate_pad_pulls_the_first_outside_visitors_in_order_into_its_new_queue(int waiting, int pulled)
    {
        AddGatePad(400, waiting);
        Start(wallet: 1000);
        Open();
        // With 8 waiting, five move to the queue and three stay outside; with 3 waiting, all three
        // move and the outside list ends empty.
        Assert.Equal(outside.Take(pulled), queue.peoplesInTicktingLineStorage);
        Assert.Equal(outside.Skip(pulled), Park.peoplesOutSideThePark);
        for (int i = 0; i < pulled; i++)
            Assert.Equal(queue.peoplesStandingPoints[i]!.Transform.Position, outside[i].GetComponent<TestWalker>()!.Target);
        Assert.True(queue.isUnlocked);
        Assert.True(entry.ticketCollectorTrigger!.ActiveSelf);
        Assert.True(entry.entryPointGateUnlockSign!.ActiveSelf);
        Assert.False(entry.entryPointGatelockSign!.ActiveSelf);
        Assert.Equal(600, StoredWallet);
    }

    [Fact]
    public void A_small_wallet_pops_only_what_each_step_took_so_the_stack_keeps_picturing_the_wallet()
    {
        AddGatePad(400, 0);
        Start(wallet: 90);
        Assert.Equal(90, Rig.cashStack.Count);
        Open();
        Assert.Equal(0, StoredWallet);
        Assert.Empty(Rig.cashStack);
        // Paying 90 towards 400 leaves 310 on the label and a fill of 90 / 400 = 0.225.
        Assert.Equal("310", entry.entryPoint_G_Cash_PriceText!.Text);
        Assert.Equal(0.225f, entry.Fill, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_next_pad_waits_for_the_end_of_the_tutorial(bool tutorialDone)
    {
        AddGatePad(100, 0, withNext: true);
        Start(wallet: 100, tutorialDone: tutorialDone);
        Open();
        // The wallet covers the price exactly in both cases, so the queue opens either way and the
        // next pad alone depends on the tutorial.
        Assert.Equal(tutorialDone, entry.nextUnlockTicketCollectorPoint!.ActiveSelf);
        Assert.True(queue.isUnlocked);
    }

    [Fact]
    public void A_restart_restores_an_opened_gate_pad_without_pulling_anyone()
    {
        AddGatePad(100, 4);
        // The key must be stored before Start so the pad comes up already opened; the empty wallet
        // shows that no payment is involved.
        Store.SetInt("Gate2Open", 1);
        Start(wallet: 0);
        foreach (var v in outside) Park.peoplesOutSideThePark.Add(v);
        Host.RunFor(0.5);
        Assert.False(entry.Object.ActiveSelf);
        Assert.True(entry.ticketCollectorTrigger!.ActiveSelf);
        Assert.True(queue.isUnlocked);
        Assert.True(entry.entryPointGateUnlockSign!.ActiveSelf);
        Assert.False(entry.entryPointGatelockSign!.ActiveSelf);
        Assert.Empty(queue.peoplesInTicktingLineStorage);
        Assert.Equal(4, Park.peoplesOutSideThePark.Count);
    }

    [Fact]
    public void A_ride_line_pad_takes_nobody_from_outside_and_opens_its_ride_queue()
    {
        AddGatePad(100, 3);
        AddRidePad(100);
        More.Add(w =>
        {
            // This builder changes the pad made by the first one, so it has to be registered after
            // AddGatePad.
            entry.isParkOutSideEntryPoint = false;
            var line = Queue(w, Records[0].Object, "Line1", 4);
            Records[0].parkRidesTicketEntryPoints.Add(line.Object);
            entry.peoplesStandingPoints = line.Object;
            entry.rideHandler = Records[0];
            entry.rideTicektEntryPointNumber = 1;
        });
        Start(wallet: 100);
        Open();
        Assert.Equal(3, Park.peoplesOutSideThePark.Count);
        Assert.True(Records[0].Queue(1)!.isUnlocked);
        Assert.False(entry.entryPointGateUnlockSign!.ActiveSelf); // no signs for a ride line
    }
}
