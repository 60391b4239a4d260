using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// Scene-component base with one claimed instance. The first component created claims <see cref="Instance"/>;
/// any later one is destroyed with its whole object the moment it is created. Derived classes put their
/// start-up work in <see cref="OnAwake"/>, which runs only for the claiming component.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    static Singleton()
    {
        // A fresh engine (a new run or a test host) starts without a claimed instance.
        Engine.Created += _ => Instance = null;
    }

    /// <summary>The claimed instance, or null.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Whether the claimed instance's object survives scene loads. Only root objects are ever kept.</summary>
    public bool m_DontDestroyOnLoad = true;

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed)
        {
            Instance = (T)this;
            if (Transform.Parent is null && m_DontDestroyOnLoad)
                DontDestroyOnLoad(GameObject);
            OnAwake();
        }
        else if (!ReferenceEquals(Instance, this))
        {
            // A second copy: remove it now so it never runs a frame.
            DestroyImmediate(GameObject);
        }
    }

    /// <summary>Start-up hook of the derived class; runs once, for the claiming component only.</summary>
    protected virtual void OnAwake()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}

/// <summary>
/// Scene-component base reached through <see cref="Instance"/>: the newest component wins, and when none
/// exists one is made on a new object named after the type in the active scene.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    static SingletonComponent()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The current instance, or null.</summary>
    protected static T? instance;

    /// <summary>Set when the component is reset in the editor; nothing reads it.</summary>
    public bool preInstantiate;

    /// <summary>The live instance: the stored one, else one found in the loaded scenes, else a new one.</summary>
    public static T Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            var found = GameObject.FindObjectOfType<T>();
            if (found.IsAlive())
            {
                instance = found;
                return found;
            }
            var go = new GameObject(typeof(T).Name);
            var made = go.AddComponent<T>();
            instance = made;
            return made;
        }
    }

    /// <summary>True when a live instance is stored.</summary>
    public static bool Exists() => instance.IsAlive();

    /// <summary>Creation hook: this component becomes the instance, whatever was stored before.</summary>
    protected override void Awake()
    {
        instance = (T)this;
    }

    /// <summary>Editor reset.</summary>
    public virtual void Reset()
    {
        preInstantiate = true;
    }
}

/// <summary>Plain-object base with one instance, made with T's parameterless constructor when first used.</summary>
public abstract class SingletonClass<T> where T : class, new()
{
    public static T Instance { get; } = new T();
}
