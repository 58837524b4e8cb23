using System.Collections;
using RampFling.Engine.Physics;

namespace RampFling.Engine;

/// <summary>
/// A component with entry points the engine calls at fixed moments of the frame (see <see cref="GameEngine.Frame"/>).
/// Override only what you need: the engine calls Update, FixedUpdate and LateUpdate only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool StartQueued;
    // Where this behaviour sits in each of the lifecycle's lists, -1 where it is in none; held in the object
    // itself, since a scene build makes a thousand behaviours.
    internal ListSlotSet ListSlots;
    internal BehaviourTraits? TraitsCache;

    protected Behaviour()
    {
        ((Span<int>)ListSlots).Fill(-1);
    }

    /// <summary>An enabled behaviour on an active object gets its updates. Default value: true.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (!IsDestroyed && GameObject is { } go)
            {
                go.UIElementChanged();
                go.Engine.Lifecycle.Refresh(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame after Update.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return GameObject.Engine.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
            GameObject.Engine.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines()
    {
        if (!IsDestroyed)
            GameObject.Engine.Coroutines.StopAll(this);
    }

    /// <summary>Calls this behaviour's parameterless method <paramref name="methodName"/> once, after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => GameObject.Engine.Invokes.Schedule(this, methodName, seconds);

    public void CancelInvoke() => GameObject.Engine.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameObject.Engine.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameObject.Engine.Invokes.IsScheduled(this, methodName);
}

/// <summary>A behaviour's place in each of the lifecycle's four lists.</summary>
[System.Runtime.CompilerServices.InlineArray(4)]
internal struct ListSlotSet
{
    private int first;
}
