/*
 * Checks how the sound manager shares music between two players, steps fades, applies volumes and
 * hands out effect slots. Make wires a SoundManager to a RecordingAudio, which notes the calls it
 * gets, and to a ScriptParser whose frame lasts a quarter of a second. Tests either call the
 * manager directly or queue script commands and run them with the parser's MyUpdate. They then
 * compare player volumes, the manager's BgmState values and the audio log. Fades move when the
 * manager's MyUpdate is given time, so the step lengths fix the expected numbers.
 */
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Core.Platform.Headless;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

/// <summary>
/// Kept in the global-state collection, so this class doesn't run alongside the others that belong
/// to it.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SoundManagerTests
{
    /// <summary>
    /// One silent clip stands for every loaded sound; the tests look at names, volumes and
    /// positions, not at what is heard.
    /// </summary>
    private static readonly SoundData Tone = new(8000, 1, new short[8000 * 60], loop: true);

    /// <summary>A sound manager over recorded audio whose resource manager holds every configured sound except those named.</summary>
    private static (SoundManager Sm, RecordingAudio Audio, ScriptParser Sp) Make(params string[] missing)
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        var rm = new ResourceManager();
        // The resource dictionaries are filled by asset name, while missing holds sound keys. A
        // key left out therefore has no clip only while no other key maps to the same asset. Music
        // and effects go to separate dictionaries.
        foreach (var (key, asset) in config.m_soundPathMap)
        {
            if (missing.Contains(key)) continue;
            if (config.IsMusicKey(key)) rm.bgmDic[asset] = Tone;
            else rm.voiceDic[asset] = Tone;
        }
        var audio = new RecordingAudio();
        var sm = new SoundManager();
        sm.Initialize(config, rm, audio);
        // Script waits count this frame time, not the 0 that the tests pass to MyUpdate: a wait of
        // 1 second lasts four frames.
        var sp = new ScriptParser { FrameTime = () => 0.25f };
        sp.Initialize();
        sp.m_soundManager = sm;
        return (sm, audio, sp);
    }

    /// <summary>One frame: the runner, then sound, as the frame loop orders them; returns both players' volumes.</summary>
    private static (float, float) Frame(SoundManager sm, RecordingAudio audio, ScriptParser sp, float dt = 0.25f)
    {
        // The runner goes first, so a fade started by a script command makes its first step in the
        // same frame. In the other order the expected volumes would come one frame later.
        sp.MyUpdate(0f, null);
        sm.MyUpdate(dt);
        return (audio.Music(0).Volume, audio.Music(1).Volume);
    }

    [Fact]
    public void Cross_fade_and_ramp_step_both_players_frame_by_frame()
    {
        var (sm, audio, sp) = Make();
        // These five calls are queued and run in order as frames pass. The first wait takes one
        // frame and the second four, so bgm02 starts in frame 1 and the last fade in frame 5,
        // counting from 0.
        sp.PlayBgmInScript("bgm01", 0f, 1f, -1, true);
        sp.WaitSec(0.25f, false);
        sp.PlayBgmInScript("bgm02", 1f, 1f, -1, true);
        sp.WaitSec(1.0f, false);
        sp.FadeBgmInScript(-1f, 0.5f, 0.5f, false, -1);

        // Frame by frame: (player 0, player 1, state 0, state 1).
        var expected = new (float V0, float V1, SoundManager.BgmState S0, SoundManager.BgmState S1)[]
        {
            (1f, 1f, SoundManager.BgmState.k_BgmState_Playing, SoundManager.BgmState.k_BgmState_None), // bgm01 on player 0
            (0.75f, 0.25f, SoundManager.BgmState.k_BgmState_Fade, SoundManager.BgmState.k_BgmState_Fade), // cross-fade 1 s
            (0.5f, 0.5f, SoundManager.BgmState.k_BgmState_Fade, SoundManager.BgmState.k_BgmState_Fade),
            (0.25f, 0.75f, SoundManager.BgmState.k_BgmState_Fade, SoundManager.BgmState.k_BgmState_Fade),
            (0.25f, 1f, SoundManager.BgmState.k_BgmState_Wait, SoundManager.BgmState.k_BgmState_Playing), // old stops, new full
            (0.25f, 0.75f, SoundManager.BgmState.k_BgmState_Wait, SoundManager.BgmState.k_BgmState_Fade), // FadeBgm from present volume
            (0.25f, 0.5f, SoundManager.BgmState.k_BgmState_Wait, SoundManager.BgmState.k_BgmState_Playing),
        };
        for (int f = 0; f < expected.Length; f++)
        {
            var (v0, v1) = Frame(sm, audio, sp);
            var e = expected[f];
            Assert.True(Math.Abs(e.V1 - v1) < 1e-5f, $"frame {f}: player 1 {v1}, expected {e.V1}");
            // A player in the Wait state has been stopped, so its volume is no longer compared.
            if (e.S0 != SoundManager.BgmState.k_BgmState_Wait)
                Assert.True(Math.Abs(e.V0 - v0) < 1e-5f, $"frame {f}: player 0 {v0}, expected {e.V0}");
            Assert.Equal(e.S0, sm.m_bgm[0].bgmState);
            Assert.Equal(e.S1, sm.m_bgm[1].bgmState);
        }
        Assert.False(audio.Music(0).IsPlaying);
        Assert.True(audio.Music(1).IsPlaying);
        // Keys and asset names are numbered differently: bgm02 plays K_bgm_03_strm, and bgm01
        // plays K_bgm_02_strm.
        Assert.Equal("K_bgm_03_strm", audio.Music(1).AssetName);
    }

    [Fact]
    public void The_same_music_goes_on_but_restarts_on_the_other_player_while_it_fades_to_a_stop()
    {
        var (sm, audio, _) = Make();
        sm.PlayBgm("bgm01", 0f, 1f, -1, true);
        Assert.Equal(0, sm.bgmTarget);
        int lines = audio.Log.Count;
        // The key is already playing, so the new fade, volume and player number are all ignored:
        // the log doesn't grow and the target stays 0.
        sm.PlayBgm("bgm01", 2f, 0.3f, 1, true);
        Assert.Equal(lines, audio.Log.Count);
        Assert.Equal(0, sm.bgmTarget);

        // A fade to zero that ends in a stop no longer counts as playing. The same key then starts
        // afresh on the other player instead of being left to die away.
        sm.FadeBgm(-1f, 0f, 1f, true, -1);
        sm.PlayBgm("bgm01", 0f, 1f, -1, true);
        Assert.Equal(1, sm.bgmTarget);
        Assert.Equal("music 1 play K_bgm_02_strm", audio.Log[^1]);
    }

    [Fact]
    public void A_fade_in_while_the_current_player_is_ramping_stops_it_at_once()
    {
        var (sm, audio, _) = Make();
        sm.PlayBgm("bgm01", 1f, 1f, -1, true); // player 0 fading in
        Assert.Equal(SoundManager.BgmState.k_BgmState_Fade, sm.m_bgm[0].bgmState);
        // Player 0 is still ramping, so there is no cross-fade: it is stopped at once and bgm02
        // goes to player 1. A player in the Playing state would have been faded out instead.
        sm.PlayBgm("bgm02", 1f, 1f, -1, true);
        Assert.Equal(SoundManager.BgmState.k_BgmState_Wait, sm.m_bgm[0].bgmState);
        Assert.False(audio.Music(0).IsPlaying);
        Assert.Equal(1, sm.bgmTarget);
    }

    /// <summary>
    /// Music played at <paramref name="played"/>, ramped to <paramref name="target"/> in half a second, then down to
    /// silence in one: every level is kept within 0..1, so the way down starts at full and not above it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3f, new[] { 0.75f, 1f }, new[] { 0.75f, 0.5f, 0.25f, 0f })]
    [InlineData(2f, 0.5f, new[] { 0.75f, 0.5f }, new[] { 0.375f, 0.25f, 0.125f, 0f })]
    [InlineData(0.5f, float.NaN, new[] { 0.25f, 0f }, new[] { 0f, 0f, 0f, 0f })]
    [InlineData(float.PositiveInfinity, 1f, new[] { 0.5f, 1f }, new[] { 0.75f, 0.5f, 0.25f, 0f })]
    public void Music_levels_outside_silence_to_full_are_held_at_the_bounds(float played, float target, float[] up, float[] down)
    {
        var (sm, audio, _) = Make();
        // Both levels are bounded before use: 3 becomes 1 and 2 becomes 1. NaN and infinity count
        // as silence, not as full, which is why the infinity case climbs 0.5, 1 from zero.
        sm.PlayBgm("bgm01", 0f, played, -1, true);
        sm.FadeBgm(-1f, target, 0.5f, false, -1);
        foreach (var (want, f) in up.Select((v, i) => (v, i)))
        {
            sm.MyUpdate(0.25f);
            Assert.True(Math.Abs(want - audio.Music(0).Volume) < 1e-5f, $"up {f}: {audio.Music(0).Volume}, expected {want}");
        }
        // Starts from the level the first ramp really reached. After 0.5 to 3 that is 1, giving
        // 0.75, 0.5, 0.25, 0; an unbounded 3 would still be above full after the first step.
        sm.FadeBgm(-1f, 0f, 1f, false, -1);
        foreach (var (want, f) in down.Select((v, i) => (v, i)))
        {
            sm.MyUpdate(0.25f);
            Assert.True(Math.Abs(want - audio.Music(0).Volume) < 1e-5f, $"down {f}: {audio.Music(0).Volume}, expected {want}");
        }
        // The fade was asked for without a stop, so a player that reaches zero is still Playing,
        // silently.
        Assert.Equal(SoundManager.BgmState.k_BgmState_Playing, sm.m_bgm[0].bgmState);
    }

    [Fact]
    public void Master_volume_change_reaches_a_playing_player_at_the_next_update_and_a_ramp_at_its_next_step()
    {
        var (sm, audio, _) = Make();
        sm.PlayBgm("bgm01", 0f, 0.8f, -1, true);
        sm.PlayBgm("bgm02", 0f, 0.5f, 1, true); // player 1 taken directly: player 0 keeps playing
        // Restarts player 1's ramp from 0 towards 1 over a second, without touching the player
        // until the next update.
        sm.FadeBgm(0f, 1f, 1f, false, 1);
        sm.ChangeDefBgmVolume(0.5f);
        // Still the 0.5 it was played at: neither the new ramp nor the new master volume has
        // reached the player yet.
        Assert.Equal(0.5f, audio.Music(1).Volume, 5);
        sm.MyUpdate(0.5f);
        // Halfway up the ramp, 0.5, times the master volume, 0.5.
        Assert.Equal(0.25f, audio.Music(1).Volume, 5);
        sm.PlayBgm("bgm03", 0f, 0.8f, 0, true);
        sm.ChangeDefBgmVolume(0.25f);
        // A step of zero time is enough to pass the master volume on to a steady player: 0.8 ×
        // 0.25 = 0.2.
        sm.MyUpdate(0f);
        Assert.Equal(0.2f, audio.Music(0).Volume, 5);
    }

    [Fact]
    public void Idle_players_ignore_fades_and_stops_and_a_missing_clip_keeps_its_state_silently()
    {
        var (sm, audio, _) = Make("bgm05");
        // Neither player has been used, so the fade and the stop must leave the state at None and
        // send nothing to the audio.
        sm.FadeBgm(1f, 0f, 1f, true, 0);
        sm.StopBgm(1, false);
        Assert.Equal(SoundManager.BgmState.k_BgmState_None, sm.m_bgm[0].bgmState);
        Assert.Empty(audio.Log);

        sm.PlayBgm("bgm05", 1f, 1f, -1, true); // not loaded
        Assert.Equal(SoundManager.BgmState.k_BgmState_Fade, sm.m_bgm[0].bgmState);
        // 2.5 seconds, well past the 1-second fade: without a clip the fade never finishes and the
        // state stays at Fade.
        for (int i = 0; i < 10; i++) sm.MyUpdate(0.25f);
        Assert.Equal(SoundManager.BgmState.k_BgmState_Fade, sm.m_bgm[0].bgmState);
        Assert.Empty(audio.Log);
        sm.StopBgm(-1, false);
        Assert.Equal(SoundManager.BgmState.k_BgmState_None, sm.m_bgm[0].bgmState);

        // A key the configuration doesn't know is treated like a clip that isn't loaded. The
        // manager still moves on to player 1 and records it as Playing, with nothing sent to the
        // audio.
        sm.PlayBgm("no-such-key", 0f, 1f, -1, true);
        Assert.Equal(SoundManager.BgmState.k_BgmState_Playing, sm.m_bgm[1].bgmState);
        Assert.Empty(audio.Log);
    }

    [Fact]
    public void Effects_play_at_three_quarters_and_the_fifth_reuses_the_first_slot()
    {
        var (sm, audio, sp) = Make("se_cancel");
        sp.PlaySeInScript("se_select", 1f);
        sp.MyUpdate(0f, null);
        // The replacement lets the check pass whether the asset is called s04 or K_se_select. The
        // level is the asked 1 times a fixed 0.75.
        Assert.Equal("effect K_se_select 0.75", audio.Log[^1].Replace("s04", "K_se_select"));
        // The slot index moves on before a sound is placed, so the first effect takes slot 1 and
        // not 0.
        Assert.Equal(1, sm.seTarget);

        var keys = new[] { "se_square", "se_start", "se_countup", "se_countend" };
        // These four take slots 2, 3, 0 and 1, so the last one replaces se_select.
        foreach (var k in keys) sm.PlaySe(k, 1f);
        // The fifth effect after start-up lands in the slot of the first (ring of four, starting after slot 0).
        Assert.Equal(1, sm.seTarget);
        Assert.Equal(sm.m_config!.m_soundPathMap["se_countend"], sm.m_seVoice[1]);
        Assert.Equal(sm.m_config!.m_soundPathMap["se_square"], sm.m_seVoice[2]);

        sm.ChangeDefSeVolume(0.5f);
        sm.PlaySe("se_select", 0.4f);
        // 0.4 asked × 0.5 effect volume × 0.75 = 0.15.
        Assert.EndsWith(" 0.15", audio.Log[^1]);
        int n = audio.Log.Count;
        sm.PlaySe("se_cancel", 1f); // not loaded: nothing plays, the slot is emptied
        Assert.Equal(n, audio.Log.Count);
        Assert.Null(sm.m_seVoice[sm.seTarget]);

        sp.StopAllSeInScript();
        // The stop was only queued; this call runs it.
        sp.MyUpdate(0f, null);
        Assert.Equal("effects stop", audio.Log[^1]);
        Assert.All(sm.m_seVoice, Assert.Null);
    }

    [Theory]
    [InlineData(0f, false, "bgm10")]
    [InlineData(0.2499f, false, "bgm10")]
    [InlineData(0.25f, false, "bgm01")]
    [InlineData(0.75f, false, "bgm01")]
    [InlineData(0.7501f, false, "bgm02")]
    [InlineData(1f, false, "bgm02")]
    [InlineData(0.1f, true, "bgm17")]
    [InlineData(0.9f, true, "bgm17")]
    public void Discussion_music_by_trust(float trust, bool flags, string key)
    {
        // Both bounds belong to the middle band: below 0.25 gives bgm10, 0.25 to 0.75 gives bgm01,
        // above 0.75 gives bgm02. The story flag wins over any trust value and gives bgm17.
        Assert.Equal(key, SoundManager.BgmForTrust(trust, flags));
        var (sm, audio, sp) = Make();
        sm.TrustSource = () => trust;
        sm.StoryMusic = () => flags;
        // Acts at once, unlike the InScript calls: the music is already chosen without running the
        // parser.
        sp.ChangeBgmWithTrust();
        Assert.Equal(key, sm.m_bgm[sm.bgmTarget].name);
        Assert.Equal(2f, sm.m_bgm[sm.bgmTarget].fadeTime);
        int n = audio.Log.Count;
        sp.ChangeBgmWithTrust(); // already playing: nothing
        Assert.Equal(n, audio.Log.Count);
    }

    [Fact]
    public void Without_a_mood_source_the_trust_reads_zero()
    {
        var (sm, _, _) = Make();
        sm.StoryMusic = () => false;
        sm.ChangeBgmWithTrust();
        // Trust 0 lies below 0.25, hence bgm10.
        Assert.Equal("bgm10", sm.m_bgm[sm.bgmTarget].name);
    }

    [Fact]
    public void Without_audio_everything_keeps_its_state()
    {
        var config = new Loopship.Config.Config();
        config.Initialize();
        var sm = new SoundManager();
        sm.Initialize(config, null, null);
        sm.PlayBgm("bgm01", 1f, 1f, -1, true);
        sm.PlaySe("se_select", 1f);
        sm.MyUpdate(0.5f);
        sm.RestartBGM();
        sm.OnAudioConfigurationChanged(true);
        // With no audio the answer can come only from the manager's own state, so game code that
        // asks gets the same reply as on a machine with sound.
        Assert.True(sm.IsPlayingBgm());
        Assert.True(sm.MyFinalize());
    }

    [Fact]
    public void Restart_resumes_the_current_music_where_it_was()
    {
        var (sm, audio, _) = Make();
        sm.PlayBgm("bgm01", 0f, 1f, -1, true);
        audio.Advance(3f);
        // A zero step moves no fade, but after it bgmTime must hold the player's position, the
        // point from which the restart goes on.
        sm.MyUpdate(0f);
        Assert.Equal(3f, sm.bgmTime, 3);
        // An audio device change restarts the music: the log must say resume, at 3 seconds, and
        // not play from the beginning.
        sm.OnAudioConfigurationChanged(true);
        Assert.True(audio.Music(0).IsPlaying);
        Assert.Equal(3f, audio.Music(0).Position, 3);
        Assert.Equal("music 0 resume K_bgm_02_strm", audio.Log[^1]);
    }
}
