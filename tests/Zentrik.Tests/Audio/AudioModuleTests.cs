/*
 * Tests VAudioModule from Play through loading, fading, pausing and recycling, using an in-memory
 * sheet and generated tones. The constructor supplies the rows and clips through the fake platform
 * and waits for the sheet, because Play looks its rows up there. Play returns a unit before it
 * sounds, so tests wait with PlayingSoon before they check the source. Effects end up in an idle
 * pool and are reused, while finished music is destroyed. The frame counts work out at about sixty
 * a second.
 */
using Bounce.Engine.Audio;
using Bounce.Engine.Core;
using Zentrik.Tests.UI;

namespace Zentrik.Tests.Audio;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps the allocation readings
/// here apart from others in the same collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class AudioModuleTests : IDisposable
{
    private const string Folder = "bundle_resources/assets/vaudios/";
    private readonly UiHarness _h = new(withAudio: true);
    private readonly VAudioModule _audio;
    private readonly Dictionary<string, float> _clipSeconds = new()
    {
        ["click.wav"] = 0.5f, ["music.wav"] = 2f, ["hit.wav"] = 0.5f, ["short.wav"] = 1f,
    };

    public AudioModuleTests()
    {
        _audio = V.AudioModule()!;
        var sheet = new AudioSheetData { name = "audio" };
        sheet.SetRows(new VRowData[]
        {
            Row(10003, 1, "click.wav"),
            Row(10008, 0, "music.wav", fadeIn: 1f, fadeOut: 1f, loops: 1),
            Row(20001, 1, "hit.wav", limit: "2"),
            Row(20002, 1, "hit.wav", random: 0),
            Row(20003, 1, "short.wav", fadeIn: 0.8f, fadeOut: 0.8f),
            Row(20004, 1, "hit.wav", loops: -1),
            Row(20005, 1, "hit.wav", limit: "many"),
            Row(20006, 2, "music.wav", fadeIn: 1f, fadeOut: 1f, loops: 1),
        });
        string sheetPath = "bundle_resources/assets/vxlsxassets/audio.asset";
        // The manifest holds bare names, so the prefix is cut from the clip paths here and from
        // the sheet path below.
        foreach (var clip in _clipSeconds.Keys) _h.Manifest.Add((Folder + clip).Substring("bundle_resources/".Length));
        _h.Manifest.Add(sheetPath.Substring("bundle_resources/".Length));
        // Must be set before the sheet is requested, since it decides what each address contains:
        // the sheet for .asset, a tone of the listed length for a known clip, otherwise null.
        _h.Platform.AssetFor = url =>
        {
            if (url.EndsWith(".asset", StringComparison.Ordinal)) return sheet;
            string file = Path.GetFileName(url);
            return _clipSeconds.TryGetValue(file, out var s) ? AudioClip.Tone(file, 440, s) : null;
        };
        var sheets = _h.Pools.GetPool<VSheetDataPool>()!;
        sheets.LoadAsset(sheetPath);
        _h.Until(() => V.SheetData<AudioSheetData>() is not null);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The limit is text because it becomes the first entry of typeParams; left null, the row has
    /// no type parameter at all.
    /// </summary>
    private static AudioRowData Row(int key, byte type, string clip, float fadeIn = 0, float fadeOut = 0, int loops = 1,
        int random = 10000, string? limit = null)
    {
        var row = new AudioRowData
        {
            key = key, soundType = type, path = Folder + clip, fadeInTime = fadeIn, fadeOutTime = fadeOut,
            volume = 1f, loopCount = loops, random = random,
        };
        if (limit is not null) row.typeParams.Add(limit);
        return row;
    }

    private void PlayingSoon(VAudio unit) => _h.Until(() => unit.state == EAudioState.Playing, 120);

    [Fact]
    public void A_row_without_a_limit_allows_one_instance_and_reuses_it_once_swept()
    {
        var first = _audio.Play(10003)!;
        PlayingSoon(first);
        Assert.True(first.sources.IsPlaying);
        // With no limit given, one live unit is the maximum, and a further play gets null instead
        // of a second unit.
        Assert.Null(_audio.Play(10003));
        // The clip lasts half a second; after it ends the unit is swept into the idle pool and
        // loses its config. The next play takes that same object out again.
        _h.Until(() => _audio.idleUnitCount == 1, 120);
        Assert.Null(first.config);
        var again = _audio.Play(10003);
        Assert.Same(first, again);
        Assert.Equal(0, _audio.idleUnitCount);
        PlayingSoon(again!);
    }

    /// <summary>
    /// Row 20001 carries "2" and allows two units. Row 20005 carries "many", which is no number,
    /// and falls back to one.
    /// </summary>
    [Theory]
    [InlineData(20001, 2)]
    [InlineData(20005, 1)]
    public void The_instance_limit_comes_from_the_first_type_parameter(int row, int limit)
    {
        var units = new List<VAudio>();
        for (int i = 0; i < limit; i++) units.Add(_audio.Play(row)!);
        // Distinct makes sure that each play below the limit got its own unit and not a shared
        // one.
        Assert.Equal(limit, units.Distinct().Count());
        foreach (var u in units) PlayingSoon(u);
        Assert.Null(_audio.Play(row));
    }

    [Fact]
    public void A_paused_unit_at_the_limit_is_resumed_by_the_next_play()
    {
        var unit = _audio.Play(10003)!;
        PlayingSoon(unit);
        _audio.Pause(10003, false);
        Assert.Equal(EAudioState.Pausing, unit.state);
        // The state changes at once but the source takes some frames to stop, so it is checked
        // later.
        _h.Frames(15);
        Assert.False(unit.sources.IsPlaying);
        // At the limit a playing unit would make this null; a paused one is returned and resumed
        // immediately.
        Assert.Same(unit, _audio.Play(10003));
        Assert.Equal(EAudioState.Playing, unit.state);
        Assert.True(unit.sources.IsPlaying);
    }

    [Fact]
    public void A_random_gate_of_zero_never_plays_and_the_unit_is_recycled()
    {
        // Play still returns a unit when the gate refuses it. That unit is Sleeping and goes back
        // to the pool on the next frame.
        var unit = _audio.Play(20002)!;
        Assert.Equal(EAudioState.Sleeping, unit.state);
        _h.Frames(1);
        Assert.Equal(1, _audio.idleUnitCount);
        Assert.False(unit.sources.IsPlaying);
    }

    [Fact]
    public void A_negative_loop_count_plays_9999_times()
    {
        var unit = _audio.Play(20004)!;
        PlayingSoon(unit);
        Assert.Equal(VAudio.InfiniteLoops, unit.config!.loopCount);
        Assert.True(unit.sources.Loop);
        // 120 frames are about two seconds, four times the length of the half-second clip, so only
        // looping explains that it still plays.
        _h.Frames(120);
        Assert.Equal(EAudioState.Playing, unit.state);
    }

    [Fact]
    public void A_one_second_clip_with_fades_of_08_plays_with_fades_of_05()
    {
        var unit = _audio.Play(20003)!;
        PlayingSoon(unit);
        // Two fades of 0.8 need 1.6 seconds in a clip of one second, so each is cut to half the
        // clip.
        Assert.Equal(0.5f, unit.config!.fadeInTime);
        Assert.Equal(0.5f, unit.config.fadeOutTime);
        // A quarter of a second in: half of the way up.
        _h.Frames(14);
        Assert.Equal(0.5f, unit.sources.Volume, 1);
        // About 35 frames in, some 0.4 seconds remain of a 0.5 second fade-out. That gives roughly
        // 0.8, which equals 0.75 when both are rounded to one decimal.
        _h.Frames(21);
        Assert.Equal(0.75f, unit.sources.Volume, 1);
    }

    [Fact]
    public void Fades_run_on_real_time_while_the_game_is_paused()
    {
        _h.Engine.Time.TimeScale = 0f;
        var music = _audio.Play(10008)!;
        PlayingSoon(music);
        // Thirty frames are about half of the one-second fade-in, so the volume is near 0.5
        // although game time stands still.
        _h.Frames(30);
        Assert.InRange(music.sources.Volume, 0.4f, 0.6f);
    }

    [Fact]
    public void Playing_the_music_again_restarts_it_with_a_new_fade_in()
    {
        var music = _audio.Play(10008)!;
        PlayingSoon(music);
        _h.Frames(60);
        Assert.True(music.sources.PlayPosition > 0.5f);
        Assert.Same(music, _audio.currentMusic);
        Assert.Same(music, _audio.Play(10008));
        // The same unit is kept, but position and total play time start from zero. Six frames
        // later the fade stands near 0.1.
        Assert.Equal(0f, music.sources.PlayPosition);
        Assert.Equal(0f, music.totalPlayTime);
        _h.Frames(6);
        Assert.InRange(music.sources.Volume, 0.05f, 0.15f);
    }

    [Fact]
    public void Pausing_the_music_row_pauses_only_the_music_and_resuming_brings_it_back()
    {
        var music = _audio.Play(10008)!;
        var click = _audio.Play(10003)!;
        PlayingSoon(music);
        PlayingSoon(click);
        _audio.Pause(10008, true);
        Assert.Equal(EAudioState.Pausing, music.state);
        Assert.Equal(EAudioState.Playing, click.state);
        // Fifteen frames are about a quarter of a second, so the half-second click is still
        // playing in the checks that follow.
        _h.Frames(15);
        Assert.False(music.sources.IsPlaying);
        _audio.Resume(10008, false);
        Assert.Equal(EAudioState.Playing, music.state);
        Assert.True(music.sources.IsPlaying);
        _audio.Stop(10008, true);
        Assert.Equal(EAudioState.Stoping, music.state);
        Assert.Equal(EAudioState.Playing, click.state);
        _audio.Stop(10008, false);
        // No row in the sheet has key 0, yet this call stops the click, which the calls for row
        // 10008 left alone.
        _audio.Stop(0, true);
        Assert.Equal(EAudioState.Stoping, click.state);
    }

    [Fact]
    public void Driving_playing_units_allocates_nothing()
    {
        var music = _audio.Play(10008)!;
        var hit = _audio.Play(20004)!;
        PlayingSoon(music);
        PlayingSoon(hit);
        // One update runs before the measurement so that first-time allocations are not counted.
        _audio.DoUpdate();
        Assert.Equal(0, AllocationMeter.Measure(() => { for (int i = 0; i < 50; i++) _audio.DoUpdate(); }));
    }

    [Fact]
    public void A_sound_that_ends_and_plays_again_allocates_nothing_once_warm()
    {
        // A block hit sounds on every contact: each play ends, is swept and plays again.
        // Plain loops and no asserts inside: the test itself must not allocate between the two readings.
        bool played = true, swept = true;
        // Results are folded into two flags and asserted after the measurement. The 120-frame
        // bounds end a stuck cycle, which then shows as a false flag.
        void Cycle()
        {
            var unit = _audio.Play(10003)!;
            for (int f = 0; f < 120 && unit.state != EAudioState.Playing; f++) _h.Frames(1);
            played &= unit.state == EAudioState.Playing;
            for (int f = 0; f < 120 && _audio.idleUnitCount != 1; f++) _h.Frames(1);
            swept &= _audio.idleUnitCount == 1;
        }
        // Three cycles warm up pools and caches; only the next three are measured.
        for (int i = 0; i < 3; i++) Cycle();
        long allocated = AllocationMeter.Measure(() => { for (int i = 0; i < 3; i++) Cycle(); });
        Assert.True(played && swept);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Finished_music_is_released_and_the_next_play_makes_a_new_unit()
    {
        var music = _audio.Play(10008)!;
        PlayingSoon(music);
        _h.Until(() => _audio.currentMusic is null, 300);
        // Unlike an effect, finished music does not return for reuse, so a reference kept to it is
        // dead and the next play builds another unit.
        Assert.True(music.isDestroyed);
        var next = _audio.Play(10008);
        Assert.NotSame(music, next);
    }

    [Fact]
    public void Volumes_are_clamped_and_written_only_when_they_change()
    {
        _audio.music_volume = 1.5f;
        Assert.Equal(1f, _audio.music_volume);
        _audio.effect_volume = -2f;
        Assert.Equal(0f, _audio.effect_volume);
        // The default of 9 could not come from the clamped setter, so reading 0 proves that the
        // value was stored.
        Assert.Equal(0f, _h.Prefs.GetFloat("Effect_volume", 9f));
        _audio.golbalVolume = 0.25f;
        Assert.Equal(0.25f, _h.Prefs.GetFloat("Global_volume", 9f));
        // With the key deleted, assigning the unchanged value must leave it absent; a setter that
        // wrote each time would create it again.
        _h.Prefs.DeleteKey("Global_volume");
        _audio.golbalVolume = 0.25f;
        Assert.False(_h.Prefs.HasKey("Global_volume"));

        // A new module reads what the last one stored; absent keys read as 1.
        var reread = new VAudioModule();
        Assert.Equal(0f, reread.effect_volume);
        Assert.Equal(1f, reread.golbalVolume);
        reread.DoDestroy();
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(7f)]
    [InlineData(-0.5f)]
    public void A_stored_volume_no_button_can_set_reads_as_full_volume_with_a_warning_naming_it(float stored)
    {
        // Stored before the module is created, because it picks its volumes up from there. The
        // valid effect volume beside it shows that only the bad entry is replaced.
        _h.Prefs.SetFloat("Music_volume", stored);
        _h.Prefs.SetFloat("Effect_volume", 0.3f);
        var reread = new VAudioModule();
        Assert.Equal(1f, reread.music_volume);
        Assert.Equal(0.3f, reread.effect_volume);
        Assert.True(_h.Log.Contains("Music_volume", LogLevel.Warning));
        // The bad entry is also removed, so a later read finds no key.
        Assert.False(_h.Prefs.HasKey("Music_volume"));
        reread.DoDestroy();
    }

    [Fact]
    public void Target_volume_multiplies_the_row_the_global_and_the_kind_volume()
    {
        _audio.golbalVolume = 0.5f;
        _audio.effect_volume = 0.5f;
        _audio.music_volume = 0.8f;
        var effect = _audio.Play(10003)!;
        var music = _audio.Play(10008)!;
        // The row volume is 1, so the effect gets 1 x 0.5 x 0.5 = 0.25 and the music 1 x 0.5 x 0.8
        // = 0.4.
        Assert.Equal(0.25f, effect.targetVolume, 5);
        Assert.Equal(0.4f, music.targetVolume, 5);
        // Any sound type but 1 plays on the music channel, and every clip played as music follows the music volume.
        var otherMusic = _audio.Play(20006)!;
        Assert.Same(_audio.currentMusic, otherMusic);
        Assert.Equal(0.4f, otherMusic.targetVolume, 5);
        PlayingSoon(effect);
        // Row 10003 has no fade-in, so two frames are enough for the source to reach its target
        // volume.
        _h.Frames(2);
        Assert.Equal(0.25f, effect.sources.Volume, 5);
    }

    [Fact]
    public void Unknown_rows_play_nothing_and_cleaning_a_row_recycles_its_units()
    {
        Assert.Null(_audio.Play(424242));
        var a = _audio.Play(20001)!;
        var b = _audio.Play(20001)!;
        PlayingSoon(a);
        _audio.Clean(20001, false);
        // Both units are idle without another frame, including b, which was never waited for, and
        // a is no longer among the driven units.
        Assert.Equal(2, _audio.idleUnitCount);
        Assert.Equal(EAudioState.Sleeping, a.state);
        Assert.Equal(EAudioState.Sleeping, b.state);
        Assert.DoesNotContain(a, _audio.dirveList);
    }
}
