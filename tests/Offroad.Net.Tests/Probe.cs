using Offroad.Engine;

namespace Offroad.Net.Tests;

/// <summary>The test card's component: writes what it is told into its view's stream, records what it reads and the calls it gets.</summary>
internal sealed class Probe : Behaviour, IStreamObserver, IRpcReceiver
{
    public object[] ToWrite { get; set; } = [];

    public int Writes { get; private set; }

    public List<(object?[] Values, MessageInfo Info)> Received { get; } = [];

    public List<(string Name, object[] Args, MessageInfo Info)> Calls { get; } = [];

    /// <summary>The view id as Start saw it: a spawned object must know its id before it starts.</summary>
    public int ViewIdAtStart { get; private set; } = -1;

    public Dictionary<string, object>? OwnerPropertiesAtStart { get; private set; }

    public void OnSerializeView(StateStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            Writes++;
            foreach (var value in ToWrite)
                stream.SendNext(value);
            return;
        }

        var values = new object?[stream.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = stream.ReceiveNext();
        Received.Add((values, info));
    }

    public void OnRpc(string methodName, object[] args, MessageInfo info) => Calls.Add((methodName, args, info));

    protected override void Start()
    {
        var view = GetComponent<NetworkView>()!;
        ViewIdAtStart = view.ViewId;
        OwnerPropertiesAtStart = view.Owner?.CustomProperties.ToDictionary();
        view.ObservedComponents.Add(this);
    }
}
