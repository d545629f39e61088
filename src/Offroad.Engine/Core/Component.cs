using System.Numerics;

namespace Offroad.Engine;

/// <summary>A part of a scene object. Data-only parts derive from this; parts with behaviour from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    internal void Attach(GameObject owner) => gameObject = owner;

    protected static GameObject? Instantiate(Prefab? prefab) => GameObject.Instantiate(prefab);

    protected static GameObject? Instantiate(Prefab? prefab, Vector3 position, Quaternion rotation) =>
        GameObject.Instantiate(prefab, position, rotation);

    protected static void Destroy(GameObject? target, float delay = 0) => GameObject.Destroy(target, delay);

    protected static void DontDestroyOnLoad(GameObject target) => GameObject.DontDestroyOnLoad(target);
}
