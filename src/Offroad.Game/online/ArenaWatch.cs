/*
 * Turns the state of the running arena into a list of changes, by comparing each frame with what
 * earlier calls remembered. look() is the entry point: it checks the room, then the opponents,
 * then the own vehicle, and all three add to one list. The remembered values live as long as the
 * watch, so a new run needs a new ArenaWatch.
 */
using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>One thing that happened to a player in the arena, as a bot or a test reports it.</summary>
public sealed record ArenaEvent(string @event, int? players = null, string[]? seen = null, float? amount = null, float? health = null, int? view = null);

/// <summary>
/// Watches one device's arena frame by frame and says what changed: the room joined, the own vehicle
/// spawned, the players seen (one per owner, whatever they drive), damage dealt (calls sent) and taken,
/// and destructions, with the totals for a summary.
/// </summary>
public sealed class ArenaWatch
{
    /// <summary>
    /// Damage already counted, by view id; only growth beyond it becomes a new event.
    /// </summary>
    private readonly Dictionary<int, float> sentTo = [];
    private readonly HashSet<int> wrecked = [];
    private HashSet<int> seenActors = [];
    private float? ownHealth;

    public bool joined { get; private set; }

    public bool spawned { get; private set; }

    public int mostPlayersSeen { get; private set; }

    public float damageDealt { get; private set; }

    public float damageTaken { get; private set; }

    public bool destroyed { get; private set; }

    public int opponentsDestroyed => wrecked.Count;

    public List<ArenaEvent> look()
    {
        var events = new List<ArenaEvent>();
        var client = OnlineService.current.client;
        if (!joined && client.InRoom)
        {
            joined = true;
            events.Add(new ArenaEvent("joined", players: client.CurrentRoom!.PlayerCount));
        }

        lookAtOpponents(events);
        lookAtSelf(events);
        return events;
    }

    private void lookAtOpponents(List<ArenaEvent> events)
    {
        var remotes = GameObject.FindAll<RemoteVehicle>().ToList();
        // Vehicles without a known owner drop out here, and an owner with two vehicles counts
        // once.
        var owners = remotes.Select(r => r.kestrumView?.Owner).OfType<NetPlayer>().DistinctBy(p => p.ActorNumber).ToList();
        var actors = owners.Select(p => p.ActorNumber).ToHashSet();
        // Reports departures as well as arrivals, even down to nobody. The set starts empty, so an
        // arena without opponents gives no event at first.
        if (!actors.SetEquals(seenActors))
        {
            seenActors = actors;
            mostPlayersSeen = Math.Max(mostPlayersSeen, actors.Count);
            var vehicles = owners.Select(p => p.CustomProperties.GetValueOrDefault(InstantiationResponsibleScript.carPathKey) as string ?? "?").Order();
            events.Add(new ArenaEvent("players", players: actors.Count, seen: [.. vehicles]));
        }

        foreach (var remote in remotes)
        {
            var view = remote.kestrumView?.ViewId ?? -1;
            var before = sentTo.GetValueOrDefault(view);
            // damageSent is a running total: going from 30 to 45 reports 15 and adds 15 to
            // damageDealt.
            if (remote.damageSent > before)
            {
                sentTo[view] = remote.damageSent;
                damageDealt += remote.damageSent - before;
                events.Add(new ArenaEvent("damageDealt", amount: remote.damageSent - before, health: remote.health, view: view));
            }

            // Add returns false for a view already in the set, so a wreck that stays at state 0 is
            // reported once.
            if (remote.state == 0 && wrecked.Add(view))
                events.Add(new ArenaEvent("opponentDestroyed", view: view));
        }
    }

    private void lookAtSelf(List<ArenaEvent> events)
    {
        if (GameObject.FindAll<LocalVehicle>().FirstOrDefault() is not { } local)
            return;
        if (!spawned)
        {
            spawned = true;
            events.Add(new ArenaEvent("spawned", view: local.kestrumView?.ViewId));
        }
        // The first sighting has nothing to compare with and only sets the baseline. A fall from
        // 100 to 70 counts 30; a rise counts nothing.
        if (ownHealth is { } was && local.health < was)
        {
            damageTaken += was - local.health;
            events.Add(new ArenaEvent("damageTaken", amount: was - local.health, health: local.health));
        }

        // Must follow the comparison above, or no loss would ever show.
        ownHealth = local.health;
        // The flag is never cleared, so one watch reports only the first destruction.
        if (!destroyed && local.health <= 0)
        {
            destroyed = true;
            events.Add(new ArenaEvent("destroyed", view: local.kestrumView?.ViewId));
        }
    }
}
