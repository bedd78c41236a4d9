namespace Mirelle.Engine;

/// <summary>Something that can be destroyed: tweens, routines and callbacks bound to it stop once it is gone.</summary>
public interface IAlive
{
    bool IsAlive { get; }
}
