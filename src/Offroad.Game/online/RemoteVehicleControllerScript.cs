using System.Collections;
using System.Globalization;
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Online;

/// <summary>On another player's vehicle: passes the damage dealt to it on, and floats its health over it, facing the local player's camera.</summary>
public sealed class RemoteVehicleControllerScript : Behaviour
{
    // The label turns every frame: one wait serves them all, as it holds nothing.
    private static readonly WaitForEndOfFrame endOfFrame = new();

    public RemoteVehicle? remoteVehicle { get; set; }

    public TextMesh? textMesh { get; private set; }

    public void init(RemoteVehicle remote)
    {
        remoteVehicle = remote;
        startHealthLabel();
    }

    public void startHealthLabel() => StartCoroutine(setHealthLabel());

    public void setDamage(float damage) => remoteVehicle?.doDamage(damage);

    /// <summary>The driver's-view anchor, emptied of all but the label, where the vehicle's damage effects go.</summary>
    public Transform? getEffectParent()
    {
        var anchor = Transform.Find("DriverView");
        if (anchor == null)
            return null;
        foreach (var child in anchor.Children.Where(c => !c.GameObject.Name.StartsWith("Label", StringComparison.Ordinal)).ToList())
            Destroy(child.GameObject);
        return anchor;
    }

    protected override void OnDisable() => StopAllCoroutines();

    private IEnumerator setHealthLabel()
    {
        var label = Instantiate(Resources.Load<Prefab>("Other/Label"));
        if (label == null)
            yield break;
        label.Transform.SetParent(getEffectParent(), worldPositionStays: false);
        label.Transform.LocalPosition = new Vector3(0, 1, -1);
        textMesh = label.GetComponent<TextMesh>();
        var shown = -1f;
        yield return new WaitUntil(() => OnlineManager.instance?.localVehicle?.localVehicleControllerScript != null);
        var target = OnlineManager.instance!.localVehicle!.localVehicleControllerScript!.Transform;
        while (!target.GameObject.IsDestroyed && !label.IsDestroyed)
        {
            yield return endOfFrame;
            if (target.GameObject.IsDestroyed || label.IsDestroyed)
                yield break;
            var at = label.Transform.Position;
            // Facing away from where it is seen from: the camera, which trails the local vehicle; a label turned
            // to the vehicle itself reads mirrored or edge-on beside the camera.
            var viewer = Camera.Main?.Transform.Position ?? target.Position;
            var away = (2 * at) - viewer;
            label.Transform.Rotation = Rotations.LookRotation(new Vector3(away.X, at.Y, away.Z) - at);
            var health = remoteVehicle?.health ?? 0;
            if (health != shown && textMesh != null)
            {
                shown = health;
                textMesh.Text = ((int)health).ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
    }
}
