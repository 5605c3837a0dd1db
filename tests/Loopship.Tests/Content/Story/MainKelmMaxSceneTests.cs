using Loopship.Content.Story;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// The full-cast loop once every special note is known, through the scene fixture from the loop set-up, straight and
/// reloaded at the full-cast morning's autosave: the cast, the broken-up loop screen, the thirteen pictures in order
/// with the music under the middle of the talk, the gallery, the story mark, and the loop ending into the next set-up
/// for good; and the gates of both full-cast loops.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainKelmMaxSceneTests
{
    private const string Class = nameof(MainKelmMaxScenario);
    private const int Sid = 130, AfterFirst = 129, Repeated = 120;

    private static string? PictureAt0(GameData _)
    {
        var sp = Data.sp;
        if (sp is null || !sp.m_sb.TryGetValue(0, out var scr) || scr is null || !scr.m_spriteMap.TryGetValue(0, out var sprite)
            || sprite.m_texture is null) return null;
        foreach (var (name, entry) in sp.m_rs!.m_textureMap)
            if (ReferenceEquals(entry, sprite.m_texture)) return name;
        return null;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pictures_play_in_order_and_the_loop_ends_into_the_next_set_up_for_good(bool reload)
    {
        using var f = new SceneFixture(Class);
        var pictures = new List<string>();
        bool scene = false, setUpScreen = false, lights = false, musicAtRow12 = false, musicBefore = false;
        (int People, int Kelmir, int Miro, bool Distorted) cast = default;
        string deal = "";
        string row9 = "", row3 = "";
        f.Until = gd => scene && gd.baseData.state == GameData.gs_MakeLoop && SceneStage.Reached(gd, GameData.gs_MakeLoop);
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var sp = Data.sp!;
            if (row9.Length == 0)
            {
                row9 = sp.m_rs!.GetScenarioWithoutText(4, 9, -1);
                row3 = sp.m_rs.GetScenarioWithoutText(4, 3, -1);
            }
            if (sp.m_sb.TryGetValue(100, out var s100) && s100?.GetType().Name == "MakeLoopScreen" && !scene) setUpScreen = true;
            if (gd.baseData.state != GameData.gs_MorningScene) return;
            if (!scene)
            {
                scene = true;
                cast = (gd.baseData.totalNum, gd.chara.Take(gd.baseData.totalNum).Count(c => c.i_yaku == (int)Y.y_Ravud),
                    gd.personFromId[MainKelmMaxScenario.Miro], (gd.baseData.sce_flg & GameData.sf_LoopDistorted) != 0);
                // every role as the save image counts it, the crew the rest of the fifteen
                int others = 0;
                for (int r = 1; r <= 8; r++)
                {
                    if (r == (int)Y.y_Murabito) continue;
                    others += gd.baseData.yakuNum[r];
                    if (gd.chara.Count(c => c.i_yaku == r) != gd.baseData.yakuNum[r]) deal += $"role {r} dealt {gd.chara.Count(c => c.i_yaku == r)}; ";
                }
                if (gd.chara.Count(c => c.i_yaku == (int)Y.y_Murabito) != 15 - others) deal += "crew " + gd.chara.Count(c => c.i_yaku == (int)Y.y_Murabito);
            }
            if (PictureAt0(gd) is { } pic && pic.StartsWith("ivep", StringComparison.Ordinal) && (pictures.Count == 0 || pictures[^1] != pic))
                pictures.Add(pic);
            lights |= sp.m_sb.TryGetValue(MainKelmMaxScenario.LightLayer, out var l) && l?.GetType().Name == "LightBallScreen";
            var bgm = sp.m_soundManager!.m_bgm;
            bool playing = bgm.Any(b => b.name == MainKelmMaxScenario.Music && b.bgmState != Loopship.Core.SoundManager.BgmState.k_BgmState_None);
            string? window = f.WindowText();
            if (window is not null && window.StartsWith(row3[..10], StringComparison.Ordinal)) musicBefore |= playing;
            if (window is not null && row9.Length > 0 && window.StartsWith(row9[..10], StringComparison.Ordinal)) musicAtRow12 |= playing;
        };
        f.Play([], reload, maxFrames: 40000);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.True(scene);
        Assert.False(setUpScreen, "the set-up screen was put up");
        Assert.Equal((15, 3, 1, true), cast);
        Assert.True(deal.Length == 0, deal);
        Assert.Equal(MainKelmMaxScenario.Pictures, pictures);
        Assert.True(lights, "the lights rise behind the talk");
        Assert.True(musicAtRow12 && !musicBefore, $"the music under the middle of the talk: {musicBefore} before, {musicAtRow12} from its row");
        // the music is fading out to its stop, or stopped, once the scene is over
        Assert.All(Data.sp!.m_soundManager!.m_bgm.Where(b => b.name == MainKelmMaxScenario.Music), b =>
            Assert.True(b.bgmState is Loopship.Core.SoundManager.BgmState.k_BgmState_None or Loopship.Core.SoundManager.BgmState.k_BgmState_Wait
                        || (b.bgmState == Loopship.Core.SoundManager.BgmState.k_BgmState_Fade && b.stopAtFadeOver && b.lastVolume == 0f),
                $"{b.bgmState} to {b.lastVolume}"));
        // the gallery: scenes 0 to 12 of its event, the sixth as its second variant
        var ev = img.memEventList[MainKelmMaxScenario.GalleryEvent];
        Assert.Equal(0x1FFFu, ev.sceneList);
        for (int s = 0; s < 13; s++) Assert.Equal(s == 5 ? 2u : 1u, ev.childImg[s]);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_KelmMaxDone);
        Assert.Equal(0x6, img.sce_ind_flg[Sid] & 0x6);
        Assert.Equal((GameData.gs_MakeLoop, (byte)1, 0UL), (img.state, img.day, img.sce_flg));
        Assert.DoesNotContain(gd.sceOn, sd => sd.id == Sid);
        // the autosave holds the set-up of day 1 over the abandoned loop; loading it clears that loop
        var saved = f.Session.FreshManager();
        Assert.True(saved.LoadSlot(0, SaveDataManager.AutoFileName));
        var back = saved.m_gameData.baseData;
        Assert.Equal((GameData.gs_MakeLoop, (byte)1), (back.state, back.day));
        Assert.NotEqual(0UL, back.sce_all_flg & GameData.saf_KelmMaxDone);
        Assert.Equal(0x6, back.sce_ind_flg[Sid] & 0x6);
        // never again: at the next set-up its gates hold but its completion keeps it shut, and so is the repeated story
        Assert.False(Data.Scenario[Sid].CanOpen(gd));
        gd.baseData.yakuNum[(int)Y.y_Ravud] = 0;
        gd.SetState(GameData.gs_Morning);
        Assert.False(Data.Scenario[Repeated].CanOpen(gd));        StoryLoopSaves.AssertSavedAndLoadedByKeys(f, Sid);
    }

    /// <summary>A crew member with notes (the first by id).</summary>
    private static int WithNotes() => Enumerable.Range(1, Data.CharaNum - 1).First(id => Data.Chara[id].d_tokkiNum > 0);

    // what the stage is given -> which full-cast loop opens at the set-up (-1: neither)
    public static TheoryData<string, string, Action<SceneStage>, int> Gates => new()
    {
        { Class, "every note known", _ => { }, Sid },
        { Class, "every bit above the notes set too", s => s.Prepare += gd => { for (int id = 1; id < Data.CharaNum; id++) gd.baseData.s_chara_all_flg[id] |= ~0UL; }, Sid },
        { Class, "one note missing", s => s.Prepare += gd => { int id = WithNotes(); gd.baseData.s_chara_all_flg[id] &= ~(1UL << (Data.Chara[id].d_tokkiNum - 1)); }, -1 },
        { Class, "the full cast after the first story still to come", s => s.CompletedBefore = [], AfterFirst },
        { Class, "day 2", s => s.Day = 2, -1 },
        { Class, "the first story not told", s => s.SceAllFlg &= ~GameData.saf_MainFirstDone, -1 },
        { Class, "events not open", s => s.SceAllFlg &= ~GameData.saf_EventsOpen, -1 },
        { Class, "the loop owned", s => s.SceFlg |= GameData.sf_LoopOwned, -1 },
        { Class, "completed before", s => s.CompletedBefore = [AfterFirst, Sid], -1 },
        { nameof(MainWithoutKafterScenario), "the first story told", _ => { }, AfterFirst },
        { nameof(MainWithoutKafterScenario), "day 2", s => s.Day = 2, -1 },
        { nameof(MainWithoutKafterScenario), "the first story not told", s => s.SceAllFlg &= ~GameData.saf_MainFirstDone, -1 },
        { nameof(MainWithoutKafterScenario), "events not open", s => s.SceAllFlg &= ~GameData.saf_EventsOpen, -1 },
        { nameof(MainWithoutKafterScenario), "the loop owned", s => s.SceFlg |= GameData.sf_LoopOwned, -1 },
        { nameof(MainWithoutKafterScenario), "completed before", s => s.CompletedBefore = [AfterFirst], -1 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_gates_decide_which_full_cast_loop_takes_the_set_up(string stage, string why, Action<SceneStage> adjust, int opens)
    {
        using var f = new SceneFixture(stage, adjust);
        var opened = new HashSet<int>();
        f.Until = gd =>
        {
            foreach (var sd in gd.sceOn)
                if (sd.id is AfterFirst or Sid) opened.Add(sd.id);
            return gd.baseData.state is not (GameData.gs_MakeLoop or GameData.gs_PreStart);
        };
        f.Play([], reload: false, maxFrames: 40000);
        Assert.True(opens < 0 ? opened.Count == 0 : opened.SetEquals([opens]), $"{why}: opened {string.Join(",", opened)}");
    }
}
