namespace Offroad.Net;

/// <summary>A component whose state travels in its view's stream: written on the owner, read everywhere else.</summary>
public interface IStreamObserver
{
    void OnSerializeView(StateStream stream, MessageInfo info);
}
