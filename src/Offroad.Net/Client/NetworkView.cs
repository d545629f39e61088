using Offroad.Engine;

namespace Offroad.Net;

/// <summary>The network identity of a spawned object: its view id and owner, its observed state and its remote calls.</summary>
public sealed class NetworkView : Behaviour
{
    private RoomClient? client;

    public int ViewId { get; private set; }

    public NetPlayer? Owner { get; private set; }

    public bool IsMine => Owner?.IsLocal == true;

    public List<IStreamObserver> ObservedComponents { get; } = [];

    /// <summary>The data the spawner passed along; the same on every device.</summary>
    public object[] InstantiationData { get; private set; } = [];

    public byte Group { get; private set; }

    /// <summary>Calls the named method on the object's call receivers on every device of the room (or the others).</summary>
    public void RPC(string methodName, RpcTarget target, params object[] args)
    {
        if (client == null)
        {
            Runtime.Current.Log.Warning($"call {methodName} through a view that was never spawned");
            return;
        }

        client.SendRpc(this, methodName, target, args);
    }

    internal void Bind(RoomClient owningClient, int viewId, NetPlayer? owner, object[] data, byte group)
    {
        client = owningClient;
        ViewId = viewId;
        Owner = owner;
        InstantiationData = data;
        Group = group;
    }

    protected override void OnDestroy() => client?.OnViewDestroyed(this);
}
