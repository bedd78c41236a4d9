using System.Runtime.CompilerServices;
using Mirelle.Engine;

namespace Mirelle.Game.Resources;

/// <summary>Completion of an asynchronous load: awaitable with C# await, or waited on by a routine.</summary>
public sealed class ResourceAwaiter : INotifyCompletion, IWait
{
    public bool IsCompleted { get; private set; }
    public IResource? result;
    internal Action? m_Continuation;

    public bool KeepWaiting => !IsCompleted;

    public void OnCompleted(Action continuation)
    {
        if (IsCompleted) continuation();
        else m_Continuation += continuation;
    }

    public void SetResult(IResource res)
    {
        IsCompleted = true;
        result = res;
        var c = m_Continuation;
        m_Continuation = null;
        c?.Invoke();
    }

    public ResourceAwaiter GetAwaiter() => this;

    public IResource? GetResult() => result;
}

/// <summary>Releases its resource once when its object is destroyed.</summary>
public sealed class AutoUnload : Component
{
    public IResource? resource;

    protected override void OnDestroy()
    {
        var r = resource;
        resource = null;
        if (r != null) ResourceManager.instance.Unload(r);
    }
}
