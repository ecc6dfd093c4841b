namespace TarvelHero.Platform;

/// <summary>A component that can be switched on and off; game components derive from it.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal override bool EnabledSelf => _enabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !_destroyed) Runtime.Require.RefreshLive(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.activeInHierarchy && !_destroyed;

    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => Runtime.Require.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Runtime.Require.Coroutines.Stop(routine); }
    public void StopCoroutine(System.Collections.IEnumerator routine) => Runtime.Require.Coroutines.Stop(this, routine);
    public void StopAllCoroutines() => Runtime.Require.Coroutines.StopAll(this);

    /// <summary>Calls the named public or private parameterless method after a delay in game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Require.Invokes.Schedule(this, methodName, delay, -1f);
    /// <summary>Looks up a method this component will invoke by name later, so the first invoke in play finds it ready.</summary>
    public void PrepareInvoke(string methodName) => InvokeScheduler.Prepare(GetType(), methodName);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Require.Invokes.Schedule(this, methodName, delay, repeatRate);
    public void CancelInvoke() => Runtime.Require.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Require.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Require.Invokes.IsInvoking(this, methodName);
}
