using Offroad.Engine;
using Offroad.Game.Content;
using Offroad.Game.Online;
using Offroad.Game.Play;

namespace Offroad.Game.Tests.Online;

/// <summary>Another player's vehicle as this device holds it, in an arena without a room: a copy fed by hand.</summary>
internal sealed class RemoteCopy : IDisposable
{
    /// <param name="heldOutOfPhysics">Kinematic, so that only the pull moves it.</param>
    public RemoteCopy(bool heldOutOfPhysics)
    {
        GameContent.register(Run.Host.Runtime);
        GameManager.instance.setCurrentLevel(OnlineManager.arenaLevel());
        Run.Host.Runtime.Scenes.Register("empty", () => { });
        Run.Host.StartScene("empty");
        Vehicle = GameObject.Instantiate(Resources.Load<Prefab>("Vehicles/Hummer H2"))!;
        Vehicle.SetActive(true);
        Vehicle.GetComponent<Rigidbody>()!.IsKinematic = heldOutOfPhysics;
        Remote = (RemoteVehicle)new GameObject("Card").AddComponent<RemoteVehicle>().init(Vehicle);
        Run.Host.Step();
    }

    public GameRun Run { get; } = new();

    public GameObject Vehicle { get; }

    public RemoteVehicle Remote { get; }

    public void Dispose() => Run.Dispose();
}
