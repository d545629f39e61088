using System.Numerics;

namespace Offroad.Net.Tests;

public sealed class SpawnAndStreamTests
{
    /// <summary>Also end to end over real UDP.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpawnsCarryViewIdsAndOwnersAndAreReplayedToALateJoiner(bool udp)
    {
        using var net = new Loopback(udp: udp);
        var first = net.InRoom();
        var second = net.InRoom();
        first.Client.SetPlayerProperty("car_path", "Hummer H2");
        var mine = first.Spawn(new Vector3(1, 2, 3));
        var theirs = second.Spawn();

        Assert.True(mine.IsMine);
        Assert.Same(first.Me, mine.Owner);
        Assert.NotEqual(mine.ViewId, theirs.ViewId);
        net.RunUntil(() => first.Views().Count == 2 && second.Views().Count == 2, "each sees both cards");

        var late = net.InRoom();
        net.RunUntil(() => late.Views().Count == 2, "the late joiner gets the live cards");
        foreach (var device in new[] { first, second, late })
        {
            var copy = device.View(mine.ViewId)!;
            Assert.Equal(first.Me.ActorNumber, copy.Owner!.ActorNumber);
            Assert.Equal(device == first, copy.IsMine);
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
            Assert.Equal(second.Me.ActorNumber, device.View(theirs.ViewId)!.Owner!.ActorNumber);
        }

        late.Step();
        var lateCopy = late.View(mine.ViewId)!.GetComponent<Probe>()!;
        Assert.Equal(mine.ViewId, lateCopy.ViewIdAtStart);
        Assert.Equal("Hummer H2", lateCopy.OwnerPropertiesAtStart!["car_path"]);
    }

    /// <summary>Also end to end over real UDP.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStreamReachesTheOthersWithItsValuesAndTypesAndTheOwnerAsSender(bool udp)
    {
        using var net = new Loopback(udp: udp);
        var owner = net.InRoom();
        var watcher = net.InRoom();
        object[] written = [7, 1.5f, true, new Vector3(1, -2, 3.5f), new Quaternion(0, 0.6f, 0, 0.8f)];
        var view = owner.Spawn();
        view.GetComponent<Probe>()!.ToWrite = written;

        net.RunUntil(() => watcher.View(view.ViewId)?.GetComponent<Probe>()!.Received.Count >= 3, "updates arrive");

        var (values, info) = watcher.View(view.ViewId)!.GetComponent<Probe>()!.Received[^1];
        Assert.Equal(written.Select(v => v.GetType()), values.Select(v => v!.GetType()));
        Assert.Equal(written[..4], values[..4]);
        // Rotations travel quantised, within half a degree.
        var angle = 2 * MathF.Acos(MathF.Min(1, MathF.Abs(Quaternion.Dot((Quaternion)written[4], (Quaternion)values[4]!))));
        Assert.True(angle < MathF.PI / 360, $"the rotation arrived {angle * 180 / MathF.PI:0.000}° off");
        Assert.Equal(owner.Me.ActorNumber, info.Sender!.ActorNumber);
        Assert.Same(watcher.View(view.ViewId), info.View);
        Assert.Empty(view.GetComponent<Probe>()!.Received);
    }

    [Fact]
    public void AStreamIsWrittenAtTheSendRate()
    {
        using var net = new Loopback();
        var owner = net.InRoom();
        var watcher = net.InRoom();
        owner.Client.SendRate = 10;
        var view = owner.Spawn();
        view.GetComponent<Probe>()!.ToWrite = [1];
        net.RunUntil(() => watcher.View(view.ViewId) != null, "the card arrives");

        var probe = view.GetComponent<Probe>()!;
        var start = owner.Host.Runtime.Clock.UnscaledTime;
        var writesBefore = probe.Writes;
        net.RunUntil(() => owner.Host.Runtime.Clock.UnscaledTime - start >= 2, "two seconds of game time pass");

        Assert.InRange(probe.Writes - writesBefore, 19, 21);
        Assert.NotEmpty(watcher.View(view.ViewId)!.GetComponent<Probe>()!.Received);
    }

    [Fact]
    public void ACallToAllReachesEveryDeviceWithTheRealSenderAndOthersSkipsTheCaller()
    {
        using var net = new Loopback();
        var victim = net.InRoom();
        var rammer = net.InRoom();
        var bystander = net.InRoom();
        var card = victim.Spawn();
        net.RunUntil(() => rammer.View(card.ViewId) != null && bystander.View(card.ViewId) != null, "everyone has the card");

        rammer.View(card.ViewId)!.RPC(Loopback.CallName, RpcTarget.All, 12.5f);
        var devices = new[] { victim, rammer, bystander };
        net.RunUntil(() => devices.All(d => Calls(d, card.ViewId).Count == 1), "the call reaches all three");
        foreach (var device in devices)
        {
            var (name, args, info) = Calls(device, card.ViewId)[0];
            Assert.Equal(Loopback.CallName, name);
            Assert.Equal([12.5f], args);
            Assert.Equal(rammer.Me.ActorNumber, info.Sender!.ActorNumber);
            Assert.Equal(card.ViewId, info.View.ViewId);
        }

        bystander.View(card.ViewId)!.RPC(Loopback.CallName, RpcTarget.Others, 1f);
        net.RunUntil(() => Calls(victim, card.ViewId).Count == 2 && Calls(rammer, card.ViewId).Count == 2, "the others get the second call");
        net.RunFor(0.2);
        Assert.Single(Calls(bystander, card.ViewId));
    }

    [Fact]
    public void ALeavingPlayersObjectsGoEverywhereAndNotToLateJoiners()
    {
        using var net = new Loopback();
        var stayer = net.InRoom();
        var leaver = net.InRoom();
        var kept = stayer.Spawn();
        var gone = leaver.Spawn();
        net.RunUntil(() => stayer.Views().Count == 2 && leaver.Views().Count == 2, "both cards are everywhere");

        leaver.Client.LeaveRoom();
        net.RunUntil(() => leaver.Has("LeftRoom") && stayer.View(gone.ViewId) == null, "the leaver's card goes");
        Assert.Empty(leaver.Views());
        Assert.NotNull(stayer.View(kept.ViewId));

        var late = net.InRoom();
        net.RunUntil(() => late.View(kept.ViewId) != null, "the late joiner gets the stayer's card");
        net.RunFor(0.2);
        Assert.Single(late.Views());
    }

    [Fact]
    public void AnOwnerDestroyingItsObjectRemovesItForTheRoom()
    {
        using var net = new Loopback();
        var owner = net.InRoom();
        var watcher = net.InRoom();
        var card = owner.Spawn();
        net.RunUntil(() => watcher.View(card.ViewId) != null, "the card arrives");

        using (owner.Host.Runtime.Enter())
            Offroad.Engine.GameObject.Destroy(card.GameObject);
        net.RunUntil(() => watcher.View(card.ViewId) == null, "the card goes on the other device");

        var late = net.InRoom();
        net.RunFor(0.2);
        Assert.Empty(late.Views());
    }

    private static List<(string Name, object[] Args, MessageInfo Info)> Calls(TestClient device, int viewId) =>
        device.View(viewId)!.GetComponent<Probe>()!.Calls;
}
