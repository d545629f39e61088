/*
 * Covers the limit on damage calls at two levels. DamageWindowTests feeds times and amounts
 * straight to a DamageWindow, so no game or clock is needed. DamageCallTests calls
 * ReceiveDamageRPC on a vehicle in a real room and reads health, timer and damageSum back, where
 * timer and damageSum show whether a call touched the window. There the window follows the game's
 * clock, so the tests step the host between calls to let it lapse.
 */
using Offroad.Engine;
using Offroad.Game.Online;
using Offroad.Net;

namespace Offroad.Game.Tests.Online;

/// <summary>The owner's cap of 40 damage in a fixed window of a second, on times the test chooses.</summary>
public sealed class DamageWindowTests
{
    /// <summary>
    /// Each row is one window's history, and order matters because admit changes the window. In the
    /// second row 30 + 11 = 41 is refused, yet 30 + 10 = 40 still fits, so a refused call adds
    /// nothing. In the fifth, the call at 1.5 s opens a new window, which is full when 2.4 s comes,
    /// only 0.9 s later.
    /// </summary>
    public static TheoryData<string, (float At, float Damage, bool Taken)[]> Calls => new()
    {
        { "a sum of exactly 40 is taken", [(0, 30, true), (0.5f, 10, true)] },
        { "one over 40 is dropped whole, not cut", [(0, 30, true), (0.5f, 11, false), (0.6f, 10, true)] },
        { "a call exactly 1 s after the window began is still in it", [(2, 40, true), (3, 1, false)] },
        { "the first call more than 1 s later opens a new window", [(2, 40, true), (3.01f, 40, true)] },
        { "the window is fixed, not sliding", [(0, 20, true), (0.9f, 20, true), (1.5f, 40, true), (2.4f, 1, false)] },
        { "a dropped call does not move the window", [(0, 40, true), (0.8f, 5, false), (1.2f, 40, true)] },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Calls_are_taken_while_the_window_has_room(string what, (float At, float Damage, bool Taken)[] calls)
    {
        var window = new DamageWindow();
        foreach (var (at, damage, taken) in calls)
            Assert.True(taken == window.admit(damage, at), $"{what}: {damage} at {at} s");
    }
}

/// <summary>Which damage calls the owner of a vehicle applies at all, on its own vehicle in a room.</summary>
[Collection(ArenaCollection.Name)]
public sealed class DamageCallTests : IDisposable
{
    private readonly ArenaRun arena = new();
    private readonly ArenaPlayer owner;

    public DamageCallTests()
    {
        owner = arena.Join("Honda CRV");
        arena.RunUntil(() => owner.Local != null, "the owner's vehicle");
    }

    public void Dispose() => arena.Dispose();

    private LocalVehicle local => owner.Local!;

    private NetPlayer sender => owner.See(() => OnlineService.current.client.LocalPlayer!);

    private void call(float damage, NetPlayer? from, NetworkView? through = null) =>
        owner.Do(() => local.ReceiveDamageRPC(damage, new MessageInfo(from, 0, through ?? local.kestrumView!)));

    [Theory]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Damage_that_is_negative_or_no_number_is_refused_and_leaves_the_window_alone(float damage)
    {
        call(30, sender);
        var (health, timer, sum) = owner.See(() => (local.health, local.timer, local.damageSum));
        // Lets the first window lapse, so that a bad call wrongly admitted would open a new one
        // and show up in timer and damageSum.
        owner.Run.Host.Step(60);
        call(damage, sender);
        Assert.Equal((health, timer, sum), owner.See(() => (local.health, local.timer, local.damageSum)));
    }

    [Fact]
    public void Calls_with_no_sender_or_through_another_view_are_ignored_and_a_wreck_takes_nothing()
    {
        var stranger = owner.See(() => new GameObject("Other card").AddComponent<NetworkView>());
        call(20, null);
        call(20, sender, stranger);
        // A timer still at -1 shows that neither call opened a window.
        Assert.Equal((100f, -1f), owner.See(() => (local.health, local.timer)));

        // Health goes 100, 60, 20, 0. Without the frames after each blow the next 40 would fall
        // into a full window and be dropped.
        foreach (var _ in Enumerable.Range(0, 3))
        {
            call(40, sender);
            owner.Run.Host.Step(51);
        }

        Assert.Equal(0, owner.See(() => local.health));
        var timer = owner.See(() => local.timer);
        // With the window lapsed again, only the wreck's zero health can be the reason for the
        // refusal.
        owner.Run.Host.Step(51);
        call(10, sender);
        Assert.Equal((0f, timer), owner.See(() => (local.health, local.timer)));
    }
}
