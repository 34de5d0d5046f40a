using System.Collections;

namespace Snowyard.Engine;

/// <summary>
/// A component with a life cycle. The host calls, in this order: <see cref="Awake"/> when the object is first
/// active in a live scene, <see cref="OnEnable"/>, <see cref="Start"/> before the first per-frame call,
/// then every frame <see cref="FixedUpdate"/> (per physics step), <see cref="Update"/>, <see cref="LateUpdate"/>;
/// physics reports; <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool LiveEnabled; // OnEnable has run and OnDisable has not
    internal bool PendingStart; // waiting in the lifecycle's start list
    internal long Sequence;
    internal CallbackMask Callbacks;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.Scene?.Host?.Lifecycle.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Lower runs earlier within each per-frame phase; equal orders keep creation order.</summary>
    public virtual int ExecutionOrder => 0;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// Calls this component's own parameterless operation <paramref name="methodName"/> once, after
    /// <paramref name="delaySeconds"/> of scaled time. Throws at once if there is no such operation.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var action = DelayedCalls.Resolve(this, methodName);
        Host.Delayed.Schedule(this, methodName, action, delaySeconds);
    }

    /// <summary>Starts a routine that runs in steps; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopCoroutine(Coroutine routine) => routine.Stop();

    public void StopAllCoroutines() => Host.Routines.StopAll(this);

    protected GameHost Host => GameObject.Scene?.Host ?? GameHost.Current;
}
