namespace Mirelle.Game;

/// <summary>Shortcuts to the store (and, in the resource part of this class, to assets).</summary>
public static partial class EaseUse
{
    /// <summary>The store's value of <paramref name="dataStr"/>, or <paramref name="defaltValue"/> while the store is not open.</summary>
    public static T GetGlobleData<T>(string dataStr, T defaltValue)
    {
        var m = LocalDataManager.Instance;
        return m.isInit ? m.ReadGlobleData(dataStr, defaltValue) : defaltValue;
    }

    /// <summary>Sets <paramref name="dataStr"/> in the store's document; dropped while the store is not open.</summary>
    public static void SetGlobleData<T>(string dataStr, T value)
    {
        var m = LocalDataManager.Instance;
        if (m.isInit) m.SaveGlobleData(dataStr, value);
    }
}
