using Loopship.Content.Story;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using TextArea = Loopship.Core.TextArea;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// The final loop without a Kelmir through the scene fixture from its first morning, straight and reloaded at the
/// morning's autosave: the morning taken over on day 0, the party and Miro's farewell in one chain with Miro acting,
/// each scene going on without the player, what each leaves behind, the lines and the player's name where the rows
/// carry it, the thank-you's area by language, and the gates.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainWithoutKlastSceneTests : IDisposable
{
    private const string Class = nameof(MainWithoutKlastScenario);
    private const int Sid = 138;
    private readonly int _language = Setting.language;

    public void Dispose() => Setting.language = _language;

    /// <summary>What stood when each of the story's actions was about to run its scene, and right after it queued it.</summary>
    private sealed record Moment(int Action, int Day, int State, int Seat, bool GoesOn, int Queued, string? Layer0,
        bool Window, bool Banner, Dictionary<string, int> Counts, bool MusicPlays);

    /// <summary>Plays the stage until the staff roll's action has been chosen, noting each action's moment.</summary>
    private static List<Moment> PlayToTheRoll(SceneFixture f, bool reload)
    {
        var moments = new List<Moment>();
        var sc = Data.Scenario[Sid];
        for (int i = 0; i < sc.actions.Count; i++)
        {
            int index = i;
            var inner = sc.actions[i].DoIt;
            sc.actions[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var sp = Data.sp;
                var before = Counts(f);
                string? layer0 = sp.m_sb.TryGetValue(0, out var l0) && l0 is not null
                                 && l0.m_spriteMap.TryGetValue(0, out var pic) && pic.GetVisible() ? pic.Node.Texture : null;
                bool window = sp.m_sb.ContainsKey(SceneKit.WindowLayer);
                bool banner = sp.m_sb.ContainsKey(SceneKit.PlaceCover) || sp.m_sb.ContainsKey(SceneKit.PlaceName);
                bool music = f.Session.App.m_soundManager.IsPlayingBgm();
                Data.gd.forwardNext = false;
                inner(ref sd, ref ad);
                moments.Add(new Moment(index, Data.gd.baseData.day, Data.gd.baseData.state, ad.mainP, Data.gd.forwardNext,
                    sp.scriptQueue.Count, layer0, window, banner, before, music));
            };
        }
        f.Until = _ => moments.Exists(m => m.Action == 3);
        f.Play([], reload, maxFrames: 60000);
        return moments;
    }

    private static Dictionary<string, int> Counts(SceneFixture f)
    {
        var rs = f.Session.App.m_resourceManager;
        return rs.m_textureMap.Select(kv => ("tex:" + kv.Key, kv.Value.count))
            .Concat(rs.m_voiceDataMap.Select(kv => ("se:" + kv.Key, kv.Value.count)))
            .ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_party_and_the_farewell_play_in_one_chain_on_day_0_each_going_on_by_itself(bool reload)
    {
        using var f = new SceneFixture(Class);
        var moments = PlayToTheRoll(f, reload);
        var gd = f.Gd;
        int miro = gd.personFromId[MainWithoutKlastScenario.Miro];
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Ran);
        // the takeover turns the day to 0 in the morning; the scenes play in the owned scene state, Miro acting
        Assert.Equal((0, 0, GameData.gs_Morning), (moments[0].Action, moments[0].Day, (int)moments[0].State));
        Assert.All(moments.Skip(1), m => Assert.Equal((0, GameData.gs_MorningScene, miro), (m.Day, m.State, m.Seat)));
        var rec = gd.sceOn.Single(sd => sd.id == Sid);
        Assert.NotEqual(0, rec.flg & ScenarioContents.sof_StateOwner);
        Assert.Equal(miro, rec.mainP);
        Assert.Equal(0x4010UL, gd.baseData.sce_flg & 0x4010UL);
        Assert.Equal(0, gd.baseData.phase);
        // the takeover, the party and the farewell go on without the player's go-ahead, set before any step has run
        Assert.True(moments[0].GoesOn);
        Assert.True(moments[1].GoesOn && moments[1].Queued > 40, $"party: {moments[1].GoesOn}, {moments[1].Queued} queued");
        Assert.True(moments[2].GoesOn && moments[2].Queued > 40, $"farewell: {moments[2].GoesOn}, {moments[2].Queued} queued");
    }

    [Fact]
    public void The_party_leaves_the_infirmary_door_and_the_farewell_an_empty_stage_with_every_picture_given_back()
    {
        using var f = new SceneFixture(Class);
        var moments = PlayToTheRoll(f, reload: false);
        // counts taken as the morning is taken over, before its opening loads the lounge and the bell
        Moment start = moments[0], farewell = moments[2], roll = moments[3];
        // after the party: the door on layer 0, the banner and flash gone, the party's pictures let go
        Assert.Equal(MainWithoutKlastScenario.InfirmaryDoor, farewell.Layer0);
        Assert.False(farewell.Banner);
        foreach (var t in new[] { MainWithoutKlastScenario.Outfit, MainWithoutKlastScenario.Lounge,
                     MainWithoutKlastScenario.Toast, MainWithoutKlastScenario.Group, MainWithoutKlastScenario.Photograph })
            Assert.Equal(start.Counts.GetValueOrDefault("tex:" + t), farewell.Counts.GetValueOrDefault("tex:" + t));
        // after the farewell: the window gone, every count the story took back where the morning had it, the music stopped
        Assert.False(roll.Window);
        Assert.False(roll.MusicPlays);
        var off = start.Counts.Keys.Union(roll.Counts.Keys)
            .Where(k => start.Counts.GetValueOrDefault(k) != roll.Counts.GetValueOrDefault(k))
            .Select(k => $"{k}: {start.Counts.GetValueOrDefault(k)} -> {roll.Counts.GetValueOrDefault(k)}").ToList();
        Assert.True(off.Count == 0, string.Join("\n", off));
        // the scenes did take pictures, places and sounds (the farewell's last picture among them)
        Assert.True(farewell.Counts.GetValueOrDefault("tex:" + MainWithoutKlastScenario.InfirmaryDoor) > 0);
        Assert.Contains(roll.Counts.Keys, k => k == "tex:ivep00_03_16");
    }

    [Fact]
    public void No_release_goes_unmatched_and_no_scene_screen_is_refused()
    {
        using var devLog = new DevLogCapture(resetOnce: true);
        var log = devLog.Lines;
        using var f = new SceneFixture(Class);
        PlayToTheRoll(f, reload: false);
        // The farewell lets the place go once more after the party has (both scenes end with it); the engine ignores a
        // release of a picture nobody holds, so the infirmary's second release is the one allowed.
        Assert.DoesNotContain(log, l => (l.Contains("released more often", StringComparison.Ordinal)
                                         && !l.EndsWith(": infirmary", StringComparison.Ordinal))
                                        || l.Contains("is taken", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("Load Texture: ", StringComparison.Ordinal));
    }

    /// <summary>Rows the party speaks and the farewell speaks, and those that carry the player's name.</summary>
    private static readonly int[] PartyRows = Enumerable.Range(2, 44).ToArray(), FarewellRows = Enumerable.Range(47, 37).ToArray();
    private static readonly int[] Named = [9, 22, 35, 36, 37, 43, 47, 49, 53, 66, 78, 80, 83];
    private static readonly int[] ArdoRows = [6, 7, 10, 13, 16];

    /// <summary>Each line the window finished typing, in order, with the name plate it stood under.</summary>
    private static List<(string Text, string Plate)> Typed(SceneFixture f)
    {
        var lines = new List<(string, string)>();
        f.Session.Play.Player = _ =>
        {
            if (!Data.sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) || w is null) return;
            var area = w.m_textAreaMap[SceneKit.WindowText];
            if (area.strList.Count == 0 || area.posOld < TextArea.lastPos) return;
            string text = Squeeze(string.Concat(area.strList));
            if (lines.Count > 0 && lines[^1].Item1 == text) return;
            lines.Add((text, string.Concat(w.m_textAreaMap["mainname"].strList)));
        };
        return lines;
    }

    private static string Squeeze(string s) => new(s.Where(c => !char.IsWhiteSpace(c)).ToArray());

    private static string Want(int row)
    {
        string text = Data.sp.m_rs!.GetScenarioWithoutText(3, row, -1);
        return Squeeze(Named.Contains(row) ? text.Replace("{0}", Data.Chara[0].name) : text);
    }

    // the stage -> who is missing (character id, -1 none)
    [Theory]
    [InlineData("", -1)]
    [InlineData(":noCalder", 9)]
    [InlineData(":noArdo", 10)]
    public void Every_line_plays_in_order_with_the_name_only_in_the_marked_rows(string variant, int missing)
    {
        using var f = new SceneFixture(Class + variant);
        var typed = Typed(f);
        bool ardoShown = false, ardoBuilt = false;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            if (Data.sp.m_sb.TryGetValue(SceneKit.Portraits, out var p) && p is not null
                && p.m_spriteMap.TryGetValue(MainWithoutKlastScenario.Ardo * 100, out var body))
            {
                ardoBuilt = true;
                ardoShown |= body.GetVisible();
            }
        };
        PlayToTheRoll(f, reload: false);
        Assert.False(string.IsNullOrEmpty(Data.Chara[0].name));
        var want = PartyRows.Concat(FarewellRows).Select(Want).ToList();
        Assert.Equal(want, typed.Select(t => t.Text).ToList());
        var plates = PartyRows.Concat(FarewellRows).Zip(typed, (row, t) => (row, t.Plate)).ToList();
        if (missing == MainWithoutKlastScenario.Ardo)
        {
            Assert.All(plates.Where(p => ArdoRows.Contains(p.row)), p => Assert.Equal("", p.Plate));
            Assert.True(ardoBuilt && !ardoShown, $"Ardo's outfit built {ardoBuilt}, shown {ardoShown}");
        }
        else
        {
            string ardo = Data.Chara[MainWithoutKlastScenario.Ardo].name;
            Assert.All(plates.Where(p => ArdoRows.Contains(p.row)), p => Assert.Equal(ardo, p.Plate));
        }
    }

    [Fact]
    public void Without_Calder_the_scenes_play_as_with_him()
    {
        string Run(string stage)
        {
            using var f = new SceneFixture(stage);
            var typed = Typed(f);
            PlayToTheRoll(f, reload: false);
            return string.Join("\n", typed.Select(t => t.Text + " | " + t.Plate));
        }
        Assert.Equal(Run(Class), Run(Class + ":noCalder"));
    }

    // language -> characters per line and x of the thank-you's one line
    [Theory]
    [InlineData(0, 20, 177)]
    [InlineData(1, 40, 252)]
    [InlineData(2, 20, 201)]
    public void The_thank_you_names_the_player_on_one_line_laid_out_by_language(int lang, int length, int x)
    {
        using var f = new SceneFixture(Class);
        Setting.language = lang;
        f.Session.App.m_resourceManager.SetFontFile();
        TextArea? thanks = null;
        string shown = "";
        f.Session.Play.Player = _ =>
        {
            if (!Data.sp.m_sb.TryGetValue(0, out var l0) || l0 is null
                || !l0.m_textAreaMap.TryGetValue(MainWithoutKlastScenario.ThanksArea, out var area)) return;
            thanks = area;
            shown = string.Concat(area.strList);
        };
        PlayToTheRoll(f, reload: false);
        Assert.NotNull(thanks);
        string want = Util.FillPlaceholders(Data.sp.m_rs!.GetScenarioWithoutText(3, 84, -1), Data.Chara[0].name);
        Assert.Equal(want, shown);
        Assert.Contains(Data.Chara[0].name, shown);
        Assert.Equal((length, 1), (thanks!.maxLength, thanks.maxLine));
        Assert.Equal(x * 4f / 3f, thanks.position.X, 3);
        Assert.Equal("thxTextArea", thanks.Root.Name);
    }

    // what the stage is given -> the final story stays closed
    public static TheoryData<string, Action<SceneStage>> Closed => new()
    {
        { "the full cast's loop of all notes not played", s => s.SceAllFlg &= ~GameData.saf_KelmMaxDone },
        { "a Kelmir", s => s.RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)] },
        { "no Miro", s => s.Prepare = gd => gd.personFromId[MainWithoutKlastScenario.Miro] = -1 },
        { "day 2", s => s.Day = 2 },
        { "the loop owned", s => s.SceFlg |= GameData.sf_LoopOwned },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void A_gate_keeps_the_final_story_closed(string why, Action<SceneStage> adjust)
    {
        using var f = new SceneFixture(Class, adjust);
        bool opened = false;
        f.Until = gd =>
        {
            opened |= gd.sceOn.Exists(sd => sd.id == Sid);
            return gd.baseData.state is not (GameData.gs_Morning or GameData.gs_MakeLoop or GameData.gs_PreStart or GameData.gs_MorningScene);
        };
        f.Play([], reload: false, maxFrames: 40000);
        Assert.False(opened, why);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[Sid] & 0x1);
    }

    [Fact]
    public void With_the_last_story_bit_clear_the_repeated_story_takes_the_loop()
    {
        using var f = new SceneFixture(Class, s => s.SceAllFlg &= ~GameData.saf_KelmMaxDone);
        f.Until = gd => gd.sceOn.Exists(sd => sd.id == 120) || gd.baseData.state == GameData.gs_Report;
        f.Play([], reload: false, maxFrames: 20000);
        Assert.Contains(f.Gd.sceOn, sd => sd.id == 120);
        Assert.DoesNotContain(f.Gd.sceOn, sd => sd.id == Sid);
    }

    [Fact]
    public void Once_open_the_loop_is_owned_and_the_story_does_not_open_again()
    {
        using var f = new SceneFixture(Class);
        bool? again = null;
        f.Until = gd =>
        {
            if (!gd.sceOn.Exists(sd => sd.id == Sid)) return false;
            again = Data.Scenario[Sid].CanOpen(gd);
            return true;
        };
        f.Play([], reload: false, maxFrames: 20000);
        Assert.False(again);
        Assert.Equal(0x4010UL, f.Gd.baseData.sce_flg & 0x4010UL);
    }

    // actionFlg, state, day, phase, owner -> the actions that may be chosen
    [Theory]
    [InlineData(0x1UL, GameData.gs_Morning, 1, 0, false, new int[0])]
    [InlineData(0x2UL, GameData.gs_Morning, 1, 0, false, new[] { 0 })]
    [InlineData(0x6UL, GameData.gs_Morning, 1, 0, false, new int[0])]
    [InlineData(0x3UL, GameData.gs_Morning, 1, 0, false, new int[0])]
    [InlineData(0x2UL, GameData.gs_Morning, 2, 0, false, new int[0])]
    [InlineData(0x1UL, GameData.gs_MorningScene, 0, 0, true, new[] { 1 })]
    [InlineData(0x2UL, GameData.gs_MorningScene, 0, 0, true, new[] { 2 })]
    [InlineData(0x6UL, GameData.gs_MorningScene, 0, 0, true, new[] { 3 })]
    [InlineData(0x1UL, GameData.gs_MorningScene, 0, 1, true, new int[0])]
    [InlineData(0x6UL, GameData.gs_MorningScene, 0, 1, true, new int[0])]
    [InlineData(0x2UL, GameData.gs_MorningScene, 0, 0, false, new int[0])]
    public void Each_action_is_a_candidate_only_at_its_place_in_the_chain(ulong actionFlg, int state, int day, int phase,
        bool owner, int[] candidates)
    {
        using var f = new SceneFixture(Class);
        f.Until = _ => true;
        f.Play([], reload: false);
        var gd = f.Gd;
        var sc = Data.Scenario[Sid];
        gd.SetState(state);
        gd.baseData.day = (byte)day;
        gd.baseData.phase = (byte)phase;
        gd.actionFlg = actionFlg;
        var sd = new GameData.scenarioData { id = Sid, mainP = 3, targetP = -1, flg = (ushort)(owner ? 0x23 : 0x3) };
        var got = new List<int>();
        for (int i = 0; i < sc.actions.Count; i++)
        {
            var a = sc.actions[i];
            if (!a.CanPlay()) continue;
            var ad = new GameData.actionData { id = i, power = -1f, mainP = -1, targetP = -1 };
            a.SelectUser(ref sd, ref ad);
            if (ad.power > 0f) got.Add(i);
        }
        Assert.Equal(candidates, got);
    }
}
