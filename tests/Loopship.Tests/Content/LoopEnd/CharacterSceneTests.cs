using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>
/// The characters' own loop-end scenes played through the scene fixture from their stages, straight and reloaded at
/// the nightfall or morning save before the decision: each completes once, leaves what it tells the player, gives back
/// what it loaded and speaks no unfilled text in any language.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed partial class CharacterSceneTests
{
    /// <summary>A stage's play: what it left, the actions run, the store, and the fixture (to dispose).</summary>
    private static (string Outcome, string Ran, GameData Gd, SceneFixture F) Run(string stage, bool reload, int[]? picks = null,
        Action<SceneFixture>? before = null)
    {
        var f = new SceneFixture(stage);
        before?.Invoke(f);
        f.Play(picks ?? [], reload);
        return (f.Outcome(), string.Join(",", f.Ran), f.Gd, f);
    }

    /// <summary>The seat of a character in the fixture's loop.</summary>
    private static int Seat(GameData gd, int charaId) => gd.personFromId[charaId];

    /// <summary>Love toward the player of a character's seat, read as the scene starts (state 26) and at the end.</summary>
    private static Func<float> LoveAtStart(SceneFixture f, int charaId)
    {
        float at = float.NaN;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (float.IsNaN(at) && f.Gd.baseData.state == GameData.gs_EndScene) at = f.Gd.chara[Seat(f.Gd, charaId)].love[0];
        };
        return () => at;
    }

    /// <summary>Marks the given note bits of a character known before the scene (the stage's preparation wrapped).</summary>
    private static void NoteKnown(SceneFixture x, int charaId, ulong bits)
    {
        var prepare = x.Stage.Prepare!;
        x.Stage.Prepare = g => { prepare(g); g.chara[g.personFromId[charaId]].allFlg |= bits; };
    }

    /// <summary>The special-note banners opened during a play (the trace of the banner layer).</summary>
    private static List<string> Banners(SceneFixture x)
    {
        var banners = new List<string>();
        x.Session.Host.Platform.TraceSink = l => { if (l.Contains("screen added 45002", StringComparison.Ordinal)) banners.Add(l); };
        return banners;
    }

    public static TheoryData<string, string> Scenes() => new()
    {
        { "REDovan0Scenario", "0,1" },
        { "REDovan1Scenario", "0,1" },
        { "REDreth0Scenario", "0,1" },
        { "REDreth0Scenario:morning", "0,1" },
        { "REDreth1Scenario", "0,1" },
        { "REWylo0Scenario", "0,1" },
        { "REWylo1Scenario", "0,1" },
        { "REWylo1Scenario:one", "0,1" },
        { "REQuorl0Scenario", "0,1" },
        { "REQuorl1Scenario", "0,1" },
        // Pyrel, Calder, Ardo, Miro, Nirel, LuNet and Telvari
        { "REPyrel0Scenario", "0,1" },
        { "REPyrel1Scenario", "0,1" },
        { "RECalder0Scenario", "0,1" },
        { "RECalder1Scenario", "0,1" },
        { "REArdo0Scenario", "0,1" },
        { "REArdo1Scenario", "0,1" },
        { "REMiro0Scenario", "0,1" },
        { "REMiro1Scenario", "0,1" },
        { "RENirel0Scenario", "0,1" },
        { "RENirel1Scenario", "0,1" },
        { "RELunet0Scenario", "0,1" },
        { "RETelv0Scenario", "0,1" },
        { "RETelv1Scenario", "0,1" },
        { "REVesa0Scenario", "0,1,5" },
        { "REVesa1Scenario", "0,1" },
        { "REIko0Scenario", "0,1" },
        { "REIko1Scenario", "0,1" },
        { "REFenna0Scenario", "0,1" },
        { "REFenna1Scenario", "0,1" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_plays_to_the_result_alike_straight_and_reloaded_and_completes_once(string stage, string ran)
    {
        var (straight, r1, gd1, f1) = Run(stage, false);
        using (f1)
        {
            Assert.Equal(ran, r1);
            Assert.Equal(GameData.gs_Result, gd1.baseData.state);
            int sid = f1.Stage.ScenarioId;
            Assert.Equal(2, gd1.baseData.sce_ind_flg[sid] & 2);                    // completed: never opens again
            Assert.False(f1.Scenario.CanOpen(gd1));
        }
        var (reloaded, r2, _, f2) = Run(stage, true);
        using (f2)
        {
            Assert.Equal(ran, r2);
            Assert.Equal(straight, reloaded);
        }
    }

    /// <summary>
    /// Every texture and sound the scene loads is given back by the time it hands on, no line it types holds a
    /// placeholder, an unsplit face or a missing row, in each language, and no screen it opens finds its layer taken.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_gives_back_what_it_loaded_and_speaks_filled_lines_in_every_language(string stage, string _)
    {
        int was = Setting.language;
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        try
        {
            for (int lang = 0; lang < 3; lang++)
            {
                using var f = new SceneFixture(stage);
                Setting.language = lang;
                var typed = new List<string>();
                f.Session.Host.Platform.TraceSink = l =>
                {
                    int at = l.IndexOf("line typed ", StringComparison.Ordinal);
                    if (at >= 0) typed.Add(l[(at + 11)..]);
                };
                // What nothing held as the scene state began is held by nothing once it has handed on to the result.
                Dictionary<string, int>? textures = null, sounds = null;
                var rs = f.Session.App.m_resourceManager;
                f.Session.Play.Player = _ =>
                {
                    if (textures is not null || f.Gd.baseData.state != GameData.gs_EndScene) return;
                    textures = rs.m_textureMap.ToDictionary(e => e.Key, e => e.Value.count);
                    sounds = rs.m_voiceDataMap.ToDictionary(e => e.Key, e => e.Value.count);
                };
                f.Play([], reload: false);
                Assert.NotNull(textures);
                foreach (var (key, e) in rs.m_textureMap)
                    Assert.True(textures!.GetValueOrDefault(key) > 0 || e.count <= 0, $"{stage}: texture {key} still held ({e.count})");
                foreach (var (key, v) in rs.m_voiceDataMap)
                    Assert.True(sounds!.GetValueOrDefault(key) > 0 || v.count <= 0, $"{stage}: sound {key} still held ({v.count})");
                Assert.NotEmpty(typed);
                foreach (var t in typed)
                {
                    Assert.DoesNotContain("{", t);
                    Assert.DoesNotContain("|", t);
                    Assert.False(t.StartsWith('[') && t.Contains(':'), $"{stage} ({lang}): a missing row: {t}");
                }
                if (lang != 1) Assert.Contains(typed, t => t.Any(c => c >= '\u3000'));
            }
        }
        finally { Setting.language = was; }
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Setting.Screen.s_BG)]
    [InlineData(Setting.Screen.s_Chara)]
    [InlineData(Setting.Screen.s_Interface)]
    [InlineData(Setting.Screen.s_VoskMes)]
    [InlineData(Setting.Screen.s_PlaceName)]
    [InlineData(Setting.Screen.s_none)]      // the plain layer of portrait variants and event pictures
    public void The_screens_the_scenes_open_are_built_screens(Setting.Screen kind)
    {
        using var s = new Loopship.Tests.Integration.GameSession(1);
        Assert.True(ScreenFactory.IsRegistered(kind), kind.ToString());
    }

    // ---- Dovan ------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dovan_the_kelmir_is_revealed_by_the_flash_and_warms_to_the_player(bool reload)
    {
        Func<float>? love = null;
        var (_, _, gd, f) = Run("REDovan0Scenario", reload, before: x => love = LoveAtStart(x, 3));
        using (f)
        {
            int dovan = Seat(gd, 3);
            Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[dovan]);
            Assert.Equal(love!() + 0.05f, gd.chara[dovan].love[0], 3);
            Assert.Equal(0UL, gd.chara[dovan].allFlg & 2);                        // no note in this scene
            Assert.Equal(0u, gd.baseData.gainExp);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]   // the note known already: the bit stays, the banner still shows
    public void Dovan_on_the_crew_gives_his_note_with_its_banner_every_time_and_warms_to_the_player(bool reload, bool known)
    {
        Func<float>? love = null;
        List<string> banners = new();
        var (_, _, gd, f) = Run("REDovan1Scenario", reload, before: x =>
        {
            love = LoveAtStart(x, 3);
            if (known) NoteKnown(x, 3, 2);
            banners = Banners(x);
        });
        using (f)
        {
            int dovan = Seat(gd, 3);
            Assert.Equal(2UL, gd.chara[dovan].allFlg & 2);
            Assert.Single(banners);
            Assert.Equal(love!() + 0.1f, gd.chara[dovan].love[0], 3);
            Assert.Equal(0u, gd.baseData.gainExp);
        }
    }

    /// <summary>The English lines typed in the message window during a play, in order (name plates aside).</summary>
    private static List<string> Typed(SceneFixture f)
    {
        var typed = new List<string>();
        f.Session.Host.Platform.TraceSink = l =>
        {
            int at = l.IndexOf("line typed ", StringComparison.Ordinal);
            if (at >= 0 && l.IndexOf(' ', at + 11) > 0) typed.Add(l[(at + 11)..]);
        };
        return typed;
    }

    /// <summary>
    /// The start of the English text of a row of the ending table: up to its first placeholder, at most 24 characters
    /// (the window's line breaks come later).
    /// </summary>
    private static string RowStart(int sheet, int row)
    {
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        string text = rm.scenarioEndingText.sheets[sheet].list[row].text[1] ?? "";
        int slot = text.IndexOf('{');
        if (slot >= 0) text = text[..slot];
        return text.Length > 24 ? text[..24] : text;
    }

    // ---- Drethmoor ---------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("REDreth0Scenario", false, 9)]          // a night end: the cold-sleep room
    [InlineData("REDreth0Scenario", true, 9)]
    [InlineData("REDreth0Scenario:morning", false, 5)]  // a morning end: the main console
    [InlineData("REDreth0Scenario:morning", true, 5)]
    public void Drethmoor_the_kelmir_speaks_where_the_loop_ended_and_is_revealed(string stage, bool reload, int place)
    {
        Func<float>? love = null;
        var (_, _, gd, f) = Run(stage, reload, before: x => love = LoveAtStart(x, 5));
        using (f)
        {
            int dreth = Seat(gd, 5);
            Assert.Equal(place, gd.baseData.place);
            Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[dreth]);
            Assert.Equal(love!(), gd.chara[dreth].love[0], 3);
            Assert.Equal(0UL, gd.chara[dreth].allFlg & 6);
        }
    }

    [Fact]
    public void Drethmoors_first_line_is_not_hidden_under_a_black_cover()
    {
        bool? covered = null;
        var (_, _, _, f) = Run("REDreth0Scenario", false, before: x =>
            x.Session.Host.Platform.TraceSink = l =>
            {
                if (covered is null && l.Contains("line typed " + RowStart(19, 2), StringComparison.Ordinal))
                    covered = x.Session.App.m_scriptParser!.m_sb.ContainsKey(LoopEndSteps.SceneCover);
            });
        using (f) Assert.False(covered ?? true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drethmoor_on_the_crew_warms_to_the_player(bool reload)
    {
        Func<float>? love = null;
        var (_, _, gd, f) = Run("REDreth1Scenario", reload, before: x => love = LoveAtStart(x, 5));
        using (f)
        {
            int dreth = Seat(gd, 5);
            Assert.Equal(MathF.Min(1f, love!() + 0.15f), gd.chara[dreth].love[0], 3);
            Assert.Equal(5, gd.baseData.place);
            Assert.NotEqual(Y.y_Ravud, gd.chara[0].knowledge[dreth]);
        }
    }

    // ---- Wylo ------------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, false, 50u)]
    [InlineData(true, false, 50u)]
    [InlineData(false, true, 0u)]    // the note known already: no banner, no experience
    public void Wylo_the_kelmir_gives_his_note_and_experience_only_while_unknown(bool reload, bool known, uint exp)
    {
        List<string> banners = new();
        var (_, _, gd, f) = Run("REWylo0Scenario", reload, before: x =>
        {
            if (known) NoteKnown(x, 6, 2);
            banners = Banners(x);
        });
        using (f)
        {
            Assert.Equal(2UL, gd.chara[Seat(gd, 6)].allFlg & 2);
            Assert.Equal(exp, gd.baseData.gainExp);
            Assert.Equal(known ? 0 : 1, banners.Count);
            Assert.Equal(7, gd.baseData.place);                                     // the dining room
        }
    }

    // stage, reloaded? -> the rows of Wylo's first and second lines
    [Theory]
    [InlineData("REWylo1Scenario", false, 4, 6)]             // nobody frozen on the last day
    [InlineData("REWylo1Scenario:one", false, 4, 5)]         // Iko frozen that day: named
    [InlineData("REWylo1Scenario:one", true, 4, 5)]
    [InlineData("REWylo1Scenario:two", false, 4, 6)]         // two frozen that day: nobody named
    [InlineData("REWylo1Scenario:adherent", false, 3, 6)]    // the player the AC adherent
    [InlineData("REWylo1Scenario:adherent", true, 3, 6)]
    public void Wylos_lines_know_the_players_side_and_the_one_frozen_that_day_and_his_close_marks_bit_32(string stage,
        bool reload, int first, int second)
    {
        List<string>? typed = null;
        ulong notesBefore = ulong.MaxValue;
        Func<float>? love = null;
        var (_, _, gd, f) = Run(stage, reload, before: x =>
        {
            typed = Typed(x);
            love = LoveAtStart(x, 6);
            var inner = x.Session.Play.Player;
            x.Session.Play.Player = frame =>
            {
                inner?.Invoke(frame);
                if (notesBefore == ulong.MaxValue && x.Gd.baseData.state == GameData.gs_EndScene)
                    notesBefore = x.Gd.chara[x.Gd.personFromId[6]].allFlg;
            };
        });
        using (f)
        {
            int at = typed!.FindIndex(t => t.StartsWith(RowStart(1, first), StringComparison.Ordinal));
            Assert.True(at >= 0, string.Join(" / ", typed));
            Assert.StartsWith(RowStart(1, second), typed[at + 1]);
            Assert.Equal(second == 5, typed[at + 1].StartsWith(RowStart(1, 5) + "Iko,", StringComparison.Ordinal));
            // The close of the scene (the result's first selection pass) marks bit 32, and nothing else of his notes changes.
            f.Session.Play.RunUntil(() => !gd.sceOn.Any(o => o.id == 37), 600);
            int wylo = Seat(gd, 6);
            Assert.Equal(notesBefore | REWylo1Scenario.ClosedMark, gd.chara[wylo].allFlg);
            Assert.Equal(MathF.Min(1f, love!() + 0.1f), gd.chara[wylo].love[0], 3);
        }
    }

    [Theory]
    [InlineData(new[] { 255, 255, 255 }, 3, -1)]
    [InlineData(new[] { 255, 2, 255 }, 3, 1)]
    [InlineData(new[] { 2, 255, 2 }, 3, -1)]
    [InlineData(new[] { 255, 1, 255 }, 3, -1)]     // frozen the day before
    [InlineData(new[] { 0, 255, 255 }, 1, 0)]      // day 1: frozen on day index 0
    public void The_one_person_frozen_today_is_found_by_the_day_list(int[] shokei, int day, int seat)
    {
        var gd = new GameData();
        gd.baseData = new Loopship.Save.SaveDataManager.SaveDataFileImage();
        gd.baseData.Init();
        gd.baseData.totalNum = (byte)shokei.Length;
        gd.baseData.day = (byte)day;
        for (int s = 0; s < shokei.Length; s++)
        {
            gd.chara.Add(new GameData.character());
            gd.baseData.shokeiList[s] = (byte)shokei[s];
        }
        Assert.Equal(seat, REWylo1Scenario.FrozenToday(gd));
    }

    // ---- Quorl -------------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quorls_lines_carry_the_human_plate_before_the_flash_and_the_kelmir_plate_after(bool reload)
    {
        List<string>? typed = null;
        var known = new List<(string Line, bool Kelmir)>();
        var (_, _, gd, f) = Run("REQuorl0Scenario", reload, before: x =>
        {
            typed = Typed(x);
            var sink = x.Session.Host.Platform.TraceSink!;
            x.Session.Host.Platform.TraceSink = l =>
            {
                sink(l);
                if (l.Contains("line typed ", StringComparison.Ordinal) && x.Gd.chara.Count > 0)
                    known.Add((l, x.Gd.chara[0].knowledge[x.Gd.personFromId[7]] == Y.y_Ravud));
            };
        });
        using (f)
        {
            var before = known.Where(k => k.Line.Contains(RowStart(14, 5), StringComparison.Ordinal)).ToList();
            var after = known.Where(k => k.Line.Contains(RowStart(14, 6), StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(before);
            Assert.NotEmpty(after);
            Assert.All(before, k => Assert.False(k.Kelmir));
            Assert.All(after, k => Assert.True(k.Kelmir));
            Assert.Equal(32, gd.baseData.place);
        }
    }

    [Theory]
    [InlineData("REQuorl1Scenario", false, "0,1")]
    [InlineData("REQuorl1Scenario", true, "0,1")]
    [InlineData("REQuorl1Scenario:dovan-asleep", false, "")]   // no Dovan awake to be the target: the scene does not open
    public void Quorl_and_dovan_talk_only_with_dovan_awake(string stage, bool reload, string ran)
    {
        var (_, r, gd, f) = Run(stage, reload);
        using (f)
        {
            Assert.Equal(ran, r);
            Assert.Equal(GameData.gs_Result, gd.baseData.state);
            if (ran.Length > 0) Assert.Equal(15, gd.baseData.place);             // the lobby
        }
    }

    // ---- Vesa ------------------------------------------------------------------------------------------------------------

    // the reply picked by keys in state 26 (-1: the player goes on), reloaded? -> her love's change and bit 32
    [Theory]
    [InlineData(REVesa0Scenario.FirstReply, false, -0.05f, false)]
    [InlineData(REVesa0Scenario.SecondReply, false, 0.05f, false)]
    [InlineData(REVesa0Scenario.SecondReply, true, 0.05f, false)]
    [InlineData(REVesa0Scenario.ThirdReply, false, 0.4f, true)]
    [InlineData(REVesa0Scenario.ThirdReply, true, 0.4f, true)]
    [InlineData(-1, false, -0.1f, false)]
    [InlineData(-1, true, -0.1f, false)]
    public void Vesas_question_takes_a_reply_by_keys_or_none_and_each_ending_changes_her_love(int pick, bool reload,
        float change, bool marked)
    {
        Func<float>? love = null;
        var (_, ran, gd, f) = Run("REVesa0Scenario", reload, [pick], before: x => love = LoveAtStart(x, 1));
        using (f)
        {
            int reply = pick < 0 ? REVesa0Scenario.NoReply : pick;
            Assert.Equal("0,1," + reply, ran);
            Assert.Equal((reply, 0), f.RanBy[^1]);                                  // the player takes the reply
            Assert.Single(f.Offers);
            foreach (var label in new[] { "Unforgivable", "I don't know yet", "Hate you? Never" })
                Assert.Contains(label, f.Offers[0]);
            Assert.DoesNotContain("Say nothing", f.Offers[0]);
            int vesa = Seat(gd, 1);
            Assert.Equal(Math.Clamp(love!() + change, -1f, 1f), gd.chara[vesa].love[0], 3);
            Assert.Equal(marked, (gd.chara[vesa].allFlg & REVesa0Scenario.ThirdReplyMark) != 0);
            Assert.Equal(0UL, gd.chara[0].allFlg & REVesa0Scenario.ThirdReplyMark);   // never the player's record
            Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[vesa]);
            Assert.Equal(2, gd.baseData.sce_ind_flg[52] & 2);
        }
    }

    [Theory]
    [InlineData(REVesa0Scenario.FirstReply)]
    [InlineData(-1)]
    public void Vesa_offers_a_player_of_another_sex_only_two_replies(int pick)
    {
        var (_, ran, gd, f) = Run("REVesa0Scenario:sex1", false, [pick]);
        using (f)
        {
            Assert.Equal("0,1," + (pick < 0 ? REVesa0Scenario.NoReply : pick), ran);
            Assert.Contains("Unforgivable", f.Offers[0]);
            Assert.Contains("I don't know yet", f.Offers[0]);
            Assert.DoesNotContain("Hate you? Never", f.Offers[0]);
            Assert.Equal(0UL, gd.chara[Seat(gd, 1)].allFlg & REVesa0Scenario.ThirdReplyMark);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]   // the note known already: the bit stays, the banner and the experience still come
    public void Vesa_on_the_crew_gives_her_note_pictures_and_love(bool reload, bool known)
    {
        Func<float>? love = null;
        List<string> banners = new();
        var (outcome, _, gd, f) = Run("REVesa1Scenario", reload, before: x =>
        {
            love = LoveAtStart(x, 1);
            if (known) NoteKnown(x, 1, 2);
            banners = Banners(x);
        });
        using (f)
        {
            int vesa = Seat(gd, 1);
            Assert.Equal(2UL, gd.chara[vesa].allFlg & 2);
            Assert.Single(banners);
            Assert.Equal(50u, gd.baseData.gainExp);
            Assert.Equal(MathF.Min(1f, love!() + 0.1f), gd.chara[vesa].love[0], 3);
            Assert.Contains("gallery 1 0,25,7,", outcome);                            // scene 1: 0, 3, 4; scene 2: 0, 1, 2
        }
    }

    // ---- Iko ---------------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]   // Iko's note known already: no notes, no banner, no experience
    public void Iko_and_quorl_tell_two_notes_with_experience_only_while_ikos_is_unknown(bool reload, bool known)
    {
        Func<float>? ikoLove = null, quorlLove = null;
        List<string> banners = new();
        var (outcome, _, gd, f) = Run("REIko0Scenario", reload, before: x =>
        {
            ikoLove = LoveAtStart(x, 2);
            quorlLove = LoveAtStart(x, 7);
            if (known) NoteKnown(x, 2, 2);
            banners = Banners(x);
        });
        using (f)
        {
            int iko = Seat(gd, 2), quorl = Seat(gd, 7);
            Assert.Equal(2UL, gd.chara[iko].allFlg & 2);
            Assert.Equal(known ? 0UL : 4UL, gd.chara[quorl].allFlg & 4);
            Assert.Equal(known ? 0u : 100u, gd.baseData.gainExp);
            Assert.Equal(known ? 0 : 1, banners.Count);
            Assert.Equal(ikoLove!(), gd.chara[iko].love[0], 3);                      // no love changes
            Assert.Equal(quorlLove!(), gd.chara[quorl].love[0], 3);
            Assert.Contains("gallery 25 99,", outcome);                              // pictures 0, 1, 5 and 6
            Assert.Equal(6, gd.baseData.place);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Iko_the_bug_toasts_in_the_hangar_and_warms_to_the_player(bool reload)
    {
        Func<float>? love = null;
        ulong notes = 0;
        var (outcome, _, gd, f) = Run("REIko1Scenario", reload, before: x =>
        {
            love = LoveAtStart(x, 2);
            var prepare = x.Stage.Prepare!;
            x.Stage.Prepare = g => { prepare(g); notes = g.chara[g.personFromId[2]].allFlg; };
        });
        using (f)
        {
            int iko = Seat(gd, 2);
            Assert.Equal(REIko1Scenario.Hangar, gd.baseData.place);
            Assert.Equal(MathF.Min(1f, love!() + 0.1f), gd.chara[iko].love[0], 3);
            Assert.Contains("gallery 15 1,1,", outcome);                              // scenes 0 and 1
            Assert.Equal(notes, gd.chara[iko].allFlg);
            Assert.Equal(0u, gd.baseData.gainExp);
        }
    }

    // ---- Fenna ---------------------------------------------------------------------------------------------------------------

    // the watched line as written (two display lines) or cut to one: the last picture comes either way
    [Theory]
    [InlineData(null, false)]
    [InlineData(null, true)]
    [InlineData("Dismissed.", false)]
    public void Fennas_last_report_ends_in_the_laboratory_with_the_watched_line_on_one_line_or_two(string? watched, bool reload)
    {
        var shown = new List<string>();
        var (outcome, _, gd, f) = Run("REFenna0Scenario", reload, before: x =>
        {
            // The row is cut every frame once the play has loaded the tables, so the scene reads the cut one.
            if (watched != null)
                x.Session.Play.Player = _ => x.Session.App.m_resourceManager.scenarioEndingText.sheets[23].list[13].text[1] = watched;
            x.Session.Host.Platform.TraceSink = l => { if (l.Contains("screen added 0 ", StringComparison.Ordinal)) shown.Add(l); };
        });
        using (f)
        {
            Assert.Equal(REFenna0Scenario.Lab, gd.baseData.place);
            Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[Seat(gd, 4)]);
            Assert.Contains("gallery 18 1,1,1,", outcome);                            // scenes 0, 1 and 2
            Assert.True(shown.Count >= 5, string.Join(" / ", shown));                // the room and four pictures
        }
    }

    [Theory]
    [InlineData("REFenna1Scenario", false, "0,1")]
    [InlineData("REFenna1Scenario", true, "0,1")]
    [InlineData("REFenna1Scenario:other", false, "")]   // someone else guarded after her that night
    public void Fenna_thanks_the_guardian_who_guarded_her_and_warms_to_the_player(string stage, bool reload, string ran)
    {
        Func<float>? love = null;
        var (outcome, r, gd, f) = Run(stage, reload, before: x => love = LoveAtStart(x, 4));
        using (f)
        {
            Assert.Equal(ran, r);
            if (ran.Length == 0) return;
            Assert.Equal(MathF.Min(1f, love!() + 0.25f), gd.chara[Seat(gd, 4)].love[0], 3);
            Assert.Contains("gallery 5 0,0,90,", outcome);                            // variants 1, 3, 4 and 6 of scene 2
        }
    }

    // the player's guard lists by day (seat 1 Fenna, 2 someone else), the day -> guarded Fenna on some night
    [Theory]
    [InlineData("-;1;-", 3, true)]
    [InlineData("1,2", 3, false)]          // someone else was that night's last guard
    [InlineData("2;-;-", 3, false)]
    [InlineData("", 3, false)]             // no day recorded at all: nothing read past the lists there are
    [InlineData("-;-", 3, false)]          // a day missing from the history
    [InlineData("-;-;-;1", 3, false)]      // today's list is not a night yet
    [InlineData("2,1", 1, true)]
    public void The_guardian_guarded_fenna_when_a_days_last_guard_names_her(string days, int day, bool guarded)
    {
        var gd = new GameData();
        gd.baseData = new Loopship.Save.SaveDataManager.SaveDataFileImage();
        gd.baseData.Init();
        gd.baseData.day = (byte)day;
        for (int s = 0; s < 3; s++) gd.chara.Add(new GameData.character());
        var lists = gd.chara[0].yaku_rireki;
        lists.Clear();
        foreach (var d in days.Length == 0 ? [] : days.Split(';'))
            lists.Add(d == "-" ? new List<byte>() : d.Split(',').Select(byte.Parse).ToList());
        Assert.Equal(guarded, LoopEndScenario.GuardedOnce(gd, 1));
    }
}
