using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Offroad.Engine;

/// <summary>A scene object: a name, tag and layer, an active state, a transform and components.</summary>
public sealed class GameObject
{
    // Shared by the runs of all threads.
    private static readonly ConcurrentDictionary<(Type Type, string Name, bool WithArgument), MethodInfo?> MessageMethods = new();

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>Creates an active object at the root of the current scene.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        World = Runtime.Current.World;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        World.Register(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Index of the object's physics layer; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    internal World World { get; }

    /// <summary>The scene the object belongs to; objects that survive scene loads keep their first scene's name.</summary>
    public string SceneName { get; internal set; } = "";

    public bool SurvivesSceneLoads { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal bool PendingDestroy { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.OnActivationChanged(this, wasActive);
    }

    internal void OnParentChanged(bool wasActive) => World.OnActivationChanged(this, wasActive);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        components.Add(component);
        World.OnComponentAdded();
        if (component is Behaviour behaviour)
            World.OnBehaviourAdded(behaviour);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T found)
                return found;
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.OfType<T>();

    /// <summary>The first T on this object or below it, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            yield break;
        foreach (var component in components.OfType<T>())
            yield return component;
        foreach (var child in Transform.Children.ToList())
        {
            foreach (var component in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return component;
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }

        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Calls the named method on every behaviour of this object that has one. When a receiver is
    /// required and none has the method, that is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        foreach (var behaviour in components.OfType<Behaviour>().ToList())
        {
            var method = MessageMethod(behaviour.GetType(), methodName, argument != null);
            if (method == null)
                continue;
            received = true;
            World.Guard(behaviour, methodName, () => method.Invoke(behaviour, argument == null ? null : [argument]));
        }

        if (!received && requireReceiver)
            Runtime.Current.Log.Error($"SendMessage {methodName} has no receiver on '{Name}'");
    }

    /// <summary>The method a message or a scheduled call reaches, looked up once per type and name.</summary>
    internal static MethodInfo? MessageMethod(Type type, string methodName, bool withArgument) =>
        MessageMethods.GetOrAdd((type, methodName, withArgument), static key => FindMessageMethod(key.Type, key.Name, key.WithArgument));

    private static MethodInfo? FindMessageMethod(Type type, string methodName, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null; t = t.BaseType)
        {
            var method = t.GetMethods(flags | BindingFlags.DeclaredOnly)
                .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == (withArgument ? 1 : 0));
            if (method != null)
                return method;
        }

        return null;
    }

    public override string ToString() => Name;

    /// <summary>The first active object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var gameObject in Runtime.Current.World.Objects)
        {
            if (gameObject.Name == name && gameObject.ActiveInHierarchy)
                return gameObject;
        }

        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var gameObject in Runtime.Current.World.Objects)
        {
            if (gameObject.Tag == tag && gameObject.ActiveInHierarchy)
                return gameObject;
        }

        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Runtime.Current.World.Objects.Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();

    /// <summary>Every live T in the loaded scenes, inactive ones too when asked.</summary>
    public static FoundComponents<T> FindAll<T>(bool includeInactive = false)
        where T : class => new(Runtime.Current.World.Objects, includeInactive);

    /// <summary>Builds a copy of a resource; null when the resource is missing.</summary>
    public static GameObject? Instantiate(Prefab? prefab) => prefab?.Build();

    public static GameObject? Instantiate(Prefab? prefab, Vector3 position, Quaternion rotation)
    {
        var created = Instantiate(prefab);
        created?.Transform.SetPositionAndRotation(position, rotation);
        return created;
    }

    /// <summary>Removes the object and its children at the end of this frame, or after a delay of game time.</summary>
    public static void Destroy(GameObject? target, float delay = 0)
    {
        if (target == null || target.IsDestroyed)
            return;
        target.World.RequestDestroy(target, delay);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Transform.Root.GameObject.SurvivesSceneLoads = true;
}
