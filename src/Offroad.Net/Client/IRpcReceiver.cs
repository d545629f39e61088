namespace Offroad.Net;

/// <summary>A component of a view's object that receives the remote calls made through that view.</summary>
public interface IRpcReceiver
{
    void OnRpc(string methodName, object[] args, MessageInfo info);
}
