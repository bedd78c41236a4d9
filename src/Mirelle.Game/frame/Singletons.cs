using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Plain process-wide singleton, created on first use.</summary>
public class SingleTon<T> where T : class, new()
{
    private static T? instance;

    public static T Instance
    {
        get => instance ??= new T();
        set => instance = value;
    }
}

/// <summary>Component singleton: found in the scene, or created on a kept object named "(Singleton) T".</summary>
public class MonoSingleton<T> : Component where T : Component, new()
{
    private static T? instance;
    private static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (instance != null && instance.IsAlive) return instance;
                var found = new List<T>();
                Scene.Active.FindAll(found);
                instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    Log.Error("不能重复创建单例");
                    return instance!;
                }
                if (instance == null)
                {
                    var o = new SceneObject("(Singleton) " + typeof(T).Name) { KeepAcrossScenes = true };
                    instance = o.AddComponent<T>();
                }
                else
                {
                    Log.Info("单例已经创建过了 " + instance.SceneObject.Name);
                }
                return instance;
            }
        }
    }

    /// <summary>Forgets the instance (tests start a new scene).</summary>
    internal static void ResetInstance()
    {
        lock (_lock) instance = null;
    }
}
