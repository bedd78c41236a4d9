using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Writes the store shortly after the player's progress changes (diamonds, fans, a level, an unlock, a
/// purchase, a saved look, a guide step), besides the write on focus loss, so a crash or a killed process loses at
/// most the last moments. Changes are gathered: the first starts a short wait of real time, and one write takes all
/// that changed by then, on a worker (its flushes to disk take milliseconds). Nothing is written before the profile
/// has been read at the title.</summary>
public sealed class ProgressKeeper : Component
{
    /// <summary>Real seconds from the first unsaved change to the write.</summary>
    public const float WriteDelay = 1f;

    bool _watching, _pending;
    int _profile;
    long _store;
    float _due;

    protected override void Update()
    {
        var store = LocalDataManager.Instance;
        if (!PlayerData.IsGuide || !store.isInit) return;
        int profile = PlayerData.Fingerprint();
        long revision = store.globleData.Revision;
        if (!_watching)
        {
            // What was just read is what the file holds.
            (_watching, _profile, _store) = (true, profile, revision);
            return;
        }
        if (profile != _profile || revision != _store)
        {
            (_profile, _store) = (profile, revision);
            if (!_pending) (_pending, _due) = (true, GameTime.UnscaledTime + WriteDelay);
        }
        if (!_pending || GameTime.UnscaledTime < _due) return;
        _pending = false;
        PlayerData.SaveData();
        store.SyncGlobleDataSoon();
        (_profile, _store) = (PlayerData.Fingerprint(), store.globleData.Revision);
    }

    // A focus loss writes everything; nothing is left to gather.
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) _pending = false;
    }
}
