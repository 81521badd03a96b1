/*
 * Maps sheet rows to the VAudio units that play them. Play sends music rows to a single shared
 * unit and gives effect rows units of their own, up to the row's limit, reusing idle ones first.
 * The drive list is how units get attached to the module's updates, and after those each frame
 * collects the units that have gone to Sleeping. Pause, Resume and Stop reach the units through
 * Apply, while Clean resets them at once. The row dictionary and the row list describe the same
 * set and must change together.
 */
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using Zentrik.Core;
using Zentrik.Data;
using Zentrik.UI;

namespace Zentrik.Audio;

/// <summary>Plays music and sound effects by audio sheet row: one music unit, a limited set of units per effect row, persisted volumes.</summary>
/// <remarks>Finished units are swept every frame and reused for later effects.</remarks>
public class VAudioModule : VModule
{
    protected float _globalVolume = 1f;
    protected float _music_volume = 1f;
    protected float _effect_volume = 1f;
    protected AudioListener? _globalListener;
    /// <summary>
    /// Units that have been reset and taken off the drive list, ready for any effect row.
    /// </summary>
    protected readonly List<VAudio> _idleAudioUnitList = new();
    // A row's unit list empties whenever its sounds end; the next play of a row takes an emptied list back.
    private readonly Stack<List<VAudio>> _spareUnitLists = new();
    protected readonly Dictionary<AudioRowData, List<VAudio>> _playingSoundEffectDict = new();
    /// <summary>
    /// The keys of _playingSoundEffectDict in play order, kept as a list so that the sweep can
    /// remove rows while it walks by index.
    /// </summary>
    protected readonly List<AudioRowData> _playingSoundEffectConfigList = new();
    protected VAudio? _currentMusic;
    protected int _i, _leni, _j, _lenj;
    protected VAudio? _audio;

    public VAudioModule()
    {
        var root = VUITools.RootObject();
        // Reuses a listener already on the root object, so a second module on the same root does
        // not add another.
        if (root is not null) _globalListener = root.GetComponent<AudioListener>() ?? root.AddComponent<AudioListener>();
        var prefs = GameEngine.Current.Prefs;
        _globalVolume = StoredVolume(prefs, EPlayerPrefs.Global_volume);
        _music_volume = StoredVolume(prefs, EPlayerPrefs.Music_volume);
        _effect_volume = StoredVolume(prefs, EPlayerPrefs.Effect_volume);
    }

    /// <summary>A stored volume; one that no button can have set (outside 0..1, not a number) reads as absent, full volume.</summary>
    private static float StoredVolume(Bounce.Engine.Core.IPreferencesStore prefs, EPlayerPrefs key)
    {
        float v = prefs.GetFloat(key.ToString(), 1f);
        // Not-a-number fails both comparisons and is caught here too. Deleting the key means the
        // warning does not return at the next start unless a bad value is stored again.
        if (v is >= 0f and <= 1f) return v;
        GameEngine.Current.Log.Warning($"Stored value {key} = {v.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} is not a volume (0..1); it is read as absent");
        prefs.DeleteKey(key.ToString());
        return 1f;
    }

    public float golbalVolume
    {
        get => _globalVolume;
        set => SetVolume(ref _globalVolume, value, EPlayerPrefs.Global_volume);
    }

    public float music_volume
    {
        get => _music_volume;
        set => SetVolume(ref _music_volume, value, EPlayerPrefs.Music_volume);
    }

    public float effect_volume
    {
        get => _effect_volume;
        set => SetVolume(ref _effect_volume, value, EPlayerPrefs.Effect_volume);
    }

    private static void SetVolume(ref float field, float value, EPlayerPrefs key)
    {
        // Compares before clamping, so setting 1.5 on a volume of 1 stores 1 again. Playing units
        // pick up a new volume at their next update through targetVolume.
        if (value == field) return;
        field = Math.Clamp(value, 0f, 1f);
        GameEngine.Current.Prefs.SetFloat(key.ToString(), field);
    }

    public VAudio? currentMusic => _currentMusic;
    public AudioListener? globalListener => _globalListener;

    /// <summary>Units attached to a row (music rows keep an empty list).</summary>
    public IReadOnlyList<VAudio>? UnitsOf(AudioRowData row) => _playingSoundEffectDict.TryGetValue(row, out var l) ? l : null;

    public int idleUnitCount => _idleAudioUnitList.Count;

    /// <summary>A row of any sound type but 1 (a sound effect) plays on the music channel, and follows the music volume.</summary>
    public static bool IsMusic(AudioRowData row) => row.soundType != 1;

    /// <summary>Plays the row; returns the unit that plays it, or null when the row is unknown or every unit of it is busy.</summary>
    public VAudio? Play(int configID)
    {
        var row = V.SheetData<AudioSheetData>()?.GetRowData(configID);
        if (row is null) return null;
        // A row gets its list on first play, preferably an emptied one from an earlier row.
        if (!_playingSoundEffectDict.TryGetValue(row, out var units) || units is null)
        {
            units = _spareUnitLists.Count > 0 ? _spareUnitLists.Pop() : new List<VAudio>();
            _playingSoundEffectDict[row] = units;
        }
        if (!_playingSoundEffectConfigList.Contains(row)) _playingSoundEffectConfigList.Add(row);

        // Attaching another music row resets the unit first, so the old track ends without a fade.
        // The row's own list stays empty, as the unit is held in _currentMusic.
        if (IsMusic(row))
        {
            if (_currentMusic is null)
            {
                _currentMusic = new VAudio();
                AddToDirveList(_currentMusic);
            }
            _currentMusic.AttachClip(row);
            return _currentMusic;
        }

        // At least one unit is allowed, even if the row's parameter is 0, negative or not a
        // number.
        int limit = Math.Max(1, InstanceLimit(row));
        if (units.Count < limit)
        {
            VAudio unit;
            if (_idleAudioUnitList.Count > 0)
            {
                unit = _idleAudioUnitList[0];
                _idleAudioUnitList.RemoveAt(0);
            }
            else unit = new VAudio();
            units.Add(unit);
            AddToDirveList(unit);
            unit.AttachClip(row);
            return unit;
        }
        // The limit is reached, so no unit is added: the first one found paused or loaded but not
        // started is put to use. If all are otherwise occupied, the call yields null.
        foreach (var unit in units)
        {
            if (unit.state == EAudioState.Pausing)
            {
                unit.Resume();
                return unit;
            }
            if (unit.state == EAudioState.Ready)
            {
                unit.Play(true);
                return unit;
            }
        }
        return null;
    }

    /// <summary>
    /// The first type parameter is the number of simultaneous units: "3" allows three overlapping
    /// plays. No parameters mean 1, and unreadable text gives 0, which Play raises to 1.
    /// </summary>
    private static int InstanceLimit(AudioRowData row)
    {
        if (row.typeParams is null || row.typeParams.Count == 0) return 1;
        return int.TryParse(row.typeParams[0], out int n) ? n : 0;
    }

    public void Pause(int configID, bool except) => Apply(configID, except, static u => u.Pause());
    public void Resume(int configID, bool except) => Apply(configID, except, static u => u.Resume());
    public void Stop(int configID, bool except) => Apply(configID, except, static u => u.Stop());

    private void Apply(int configID, bool except, Action<VAudio> action)
    {
        // Music is matched through its unit, because a music row has no units in the dictionary.
        if (_currentMusic?.config is { } music && music.key == configID)
        {
            action(_currentMusic);
            return;
        }
        foreach (var row in _playingSoundEffectConfigList)
        {
            if (IsMusic(row)) continue;
            // With rows 7 and 9 playing and configID 7, except = false acts on row 7 and except =
            // true on row 9.
            if ((row.key != configID) != except) continue;
            // The actions change a unit's state but not these lists, so they can be walked
            // directly.
            foreach (var unit in _playingSoundEffectDict[row]) action(unit);
        }
    }

    public virtual void Clean(int configID, bool except)
    {
        // For a music row this is what ends the sound, with a fade; the cleaning below finds no
        // units in its list. Effect units are reset right after and fall silent without fading.
        Stop(configID, except);
        if (!except)
        {
            CleanOneAudio(FindPlayingRow(configID));
            return;
        }
        // Works on a copy, because CleanOneAudio removes rows from the list being walked.
        foreach (var row in _playingSoundEffectConfigList.ToArray())
            if (row.key != configID) CleanOneAudio(row);
    }

    private AudioRowData? FindPlayingRow(int configID)
    {
        foreach (var row in _playingSoundEffectConfigList) if (row.key == configID) return row;
        return null;
    }

    /// <summary>Resets every unit of the row and puts it on the idle list; the row leaves the playing set.</summary>
    public void CleanOneAudio(AudioRowData? config)
    {
        if (config is null || !_playingSoundEffectDict.TryGetValue(config, out var units)) return;
        var removed = new List<VLogic>(units.Count);
        foreach (var unit in units)
        {
            // Reset gives the clip back and detaches the row, which must happen before the unit is
            // offered for reuse.
            unit.Reset();
            _idleAudioUnitList.Add(unit);
            removed.Add(unit);
        }
        RemoveFromDirveList(removed, false, false);
        // Removed from both collections, since the sweep indexes the dictionary with rows from the
        // list.
        _playingSoundEffectDict.Remove(config);
        _playingSoundEffectConfigList.Remove(config);
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        SweepSleepingUnits();
        // The music unit is destroyed and not put on the idle list; the next music row creates a
        // new one. This also covers a row that lost its chance draw or whose clip failed to load.
        if (_currentMusic is not null && _currentMusic.state == EAudioState.Sleeping)
        {
            RemoveFromDirveList(_currentMusic);
            if (!_currentMusic.isDestroyed) _currentMusic.DoDestroy();
            _currentMusic = null;
        }
    }

    private void SweepSleepingUnits()
    {
        _leni = _playingSoundEffectConfigList.Count;
        for (_i = 0; _i < _leni; _i++)
        {
            var row = _playingSoundEffectConfigList[_i];
            var units = _playingSoundEffectDict[row];
            // Music rows keep an empty list, so they are passed over and stay registered until
            // cleaned.
            if (units.Count == 0) continue;
            _lenj = units.Count;
            for (_j = 0; _j < _lenj; _j++)
            {
                _audio = units[_j];
                if (_audio.state != EAudioState.Sleeping) continue;
                units.RemoveAt(_j);
                // Index and count step back together after a removal, so the unit that moved into
                // this slot is checked next.
                _j--;
                _lenj--;
                // A unit can be Sleeping with its row still attached, after a lost chance draw or
                // a failed load, so it is reset before reuse.
                _audio.Reset();
                _idleAudioUnitList.Add(_audio);
                RemoveFromDirveList(_audio);
            }
            if (units.Count == 0)
            {
                _playingSoundEffectDict.Remove(row);
                // The list is empty and no longer in the dictionary, so another row can take it
                // over without sharing it.
                _spareUnitLists.Push(units);
                _playingSoundEffectConfigList.RemoveAt(_i);
                _i--;
                _leni--;
            }
        }
        _audio = null;
    }

    public override void DoDestroy()
    {
        if (!isDestroyed)
        {
            // Moves the units of rows with a key other than 0 to the idle list, which is destroyed
            // next. The loop over the dictionary then takes care of any units left under key 0.
            Clean(0, true);
            foreach (var unit in _idleAudioUnitList) if (!unit.isDestroyed) unit.DoDestroy();
            _idleAudioUnitList.Clear();
            foreach (var units in _playingSoundEffectDict.Values)
                foreach (var unit in units) if (!unit.isDestroyed) unit.DoDestroy();
            _playingSoundEffectDict.Clear();
            _playingSoundEffectConfigList.Clear();
            if (_currentMusic is not null && !_currentMusic.isDestroyed) _currentMusic.DoDestroy();
            _currentMusic = null;
        }
        base.DoDestroy();
    }
}
