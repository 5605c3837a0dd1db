using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>What a played loop asks the speakers for: only sounds the pack has, and the music its scenes call for.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SoundPlayTests
{
    private static string AssetOf(string line)
    {
        var t = line.Split(' ');
        return t[0] == "effect" ? t[1] : t[0] == "music" && t[2] == "play" ? t[3] : "";
    }

    [Fact]
    public void A_whole_loop_plays_only_sounds_of_the_pack_and_the_music_of_its_scenes()
    {
        var pack = new FileAssetSource(AssetPaths.FindAssetsDirectory());
        // A loop whose nights reach the move map (its song) before the loop is decided; the draws that decide that move
        // with every scenario that opens, so the seed is searched for.
        var (_, r) = SeedSearch.Find(21, seed =>
        {
            using var s = new GameSession(seed);
            s.Host.Audio.LogLimit = 1_000_000;
            var run = new LoopRun(s, LoopPlayTests.Nine);
            Assert.True(run.Play(120_000), s.Play.Watch.Dump());
            var played = s.Host.Audio.Log.Select(AssetOf).Where(a => a.Length > 0).Distinct().ToList();
            var music = s.Host.Audio.Log.Where(l => l.StartsWith("music ") && l.Contains(" play ")).Select(AssetOf).Distinct().ToList();
            return (Played: played, Music: music);
        }, x => x.Music.Contains("K_uta_02_strm") && x.Played.Contains("K_se_pusyu"), "the move map's song and a cold sleep");
        Assert.DoesNotContain(r.Played, a => !pack.HasSoundFile(a));
        var music = r.Music;
        var played = r.Played;
        // The title's theme, the set-up's, a morning by the crew's trust, the vote call's and the move map's song.
        Assert.Equal("K_bgm_10_strm", music[0]);
        Assert.Contains("K_bgm_15_strm", music);
        Assert.Contains(music, m => m is "K_bgm_02_strm" or "K_bgm_03_strm" or "K_bgm_13_strm" or "K_bgm_22_strm");
        Assert.Contains("K_bgm_01_strm", music);
        Assert.Contains("K_uta_02_strm", music);
        // The vote's count and its end, the cold-sleep capsule closing with its hiss.
        Assert.Contains("s07", played);
        Assert.Contains("s06", played);
        Assert.Contains("K_se_gatyan", played);
        Assert.Contains("K_se_pusyu", played);
    }

    [Fact]
    public void The_first_tutorial_loop_plays_only_sounds_of_the_pack_and_its_scenes_music()
    {
        using var s = new GameSession(5);
        s.Host.Audio.LogLimit = 1_000_000;
        s.BeginLoop(new int[0], loop: 1);
        s.Play.TapEvery = 20;
        var gd = s.Gd;
        Assert.True(s.Play.RunUntil(() => gd.baseData.loop == 2 && gd.baseData.state == Loopship.Game.State.GameData.gs_MakeLoop, 60000),
            s.Play.Watch.Dump());
        var pack = new FileAssetSource(AssetPaths.FindAssetsDirectory());
        var played = s.Host.Audio.Log.Select(AssetOf).Where(a => a.Length > 0).Distinct().ToList();
        Assert.DoesNotContain(played, a => !pack.HasSoundFile(a));
        var music = s.Host.Audio.Log.Where(l => l.StartsWith("music ") && l.Contains(" play ")).Select(AssetOf).Distinct().ToList();
        // In the loop's order: the opening picture's stillness, the waking and the walk, the first vote's call, the
        // second morning's alarm.
        int At(string track) { int i = music.IndexOf(track); Assert.True(i >= 0, track + " never played: " + string.Join(",", music)); return i; }
        Assert.True(At("K_bgm_18_strm") < At("K_bgm_04_strm"));
        Assert.True(At("K_bgm_04_strm") < At("K_bgm_01_strm"));
        Assert.True(At("K_bgm_01_strm") < At("K_bgm_05_strm"));
        // Waking up, the ship's alarm, the cold-sleep capsule closing.
        Assert.Contains("K_se_okiagari", played);
        Assert.Contains("K_se_alarm", played);
        Assert.Contains("K_se_gatyan", played);
    }
}
