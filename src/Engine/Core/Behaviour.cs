using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Hosting;
using Engine.Physics2D;

namespace Engine.Core;

/// <summary>
/// A component that can be switched on and off and takes part in the frame loop: per-frame calls,
/// coroutines, delayed calls by method name, pointer callbacks on its object's collider and contacts.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switches the behaviour's frame calls on and off; <see cref="Component.OnEnable"/> and <see cref="Component.OnDisable"/> follow.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken && SceneObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value) EngineLoop.Current.EnableComponent(this);
                else EngineLoop.DisableComponent(this);
            }
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>The pointer went down on this object's collider (and not on UI in front of it).</summary>
    protected internal virtual void OnMouseDown() { }

    /// <summary>The pointer that went down on this object's collider was released, wherever it is now.</summary>
    protected internal virtual void OnMouseUp() { }

    /// <summary>This object's collider first touched another one.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>This object's collider stopped touching another one.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Starts a coroutine owned by this behaviour. Its first step runs inside this call. An inactive object
    /// runs no coroutines: the start is refused with an error and the returned handle is already done.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!SceneObject.ActiveInHierarchy)
        {
            Debug.LogError($"A coroutine of {GetType().Name} was not started because '{Name}' is inactive.", this);
            return CoroutineScheduler.Refused(this);
        }
        return EngineLoop.Current.Coroutines.Start(this, routine);
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Components stop their coroutines through themselves, as they start them.")]
    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) EngineLoop.Current.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineLoop.Current.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = FindMethod(methodName);
        EngineLoop.Current.Coroutines.Invoke(this, method, delay);
    }

    /// <summary>Cancels every pending <see cref="Invoke"/> of this behaviour.</summary>
    public void CancelInvoke() => EngineLoop.Current.Coroutines.CancelInvoke(this, null);

    /// <summary>Cancels the pending <see cref="Invoke"/> calls of one method.</summary>
    public void CancelInvoke(string methodName) => EngineLoop.Current.Coroutines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => EngineLoop.Current.Coroutines.IsInvoking(this, methodName);

    private MethodInfo FindMethod(string methodName)
    {
        for (var type = GetType(); type != null; type = type.BaseType)
        {
            var m = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new ArgumentException($"{GetType().Name} has no parameterless method named '{methodName}' to invoke.", nameof(methodName));
    }
}
