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
public sealed class CharacterSceneTests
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

    public static TheoryData<string, string> Scenes() => new()
    {
        { "REDovan0Scenario", "0,1" },
        { "REDovan1Scenario", "0,1" },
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
    /// Every texture and sound the scene loads is given back by the time it hands on, and no line it types holds a
    /// placeholder, an unsplit face or a missing row, in each language.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_gives_back_what_it_loaded_and_speaks_filled_lines_in_every_language(string stage, string _)
    {
        int was = Setting.language;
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
    }

    [Theory]
    [InlineData(Setting.Screen.s_BG)]
    [InlineData(Setting.Screen.s_Chara)]
    [InlineData(Setting.Screen.s_Interface)]
    [InlineData(Setting.Screen.s_VoskMes)]
    [InlineData(Setting.Screen.s_PlaceName)]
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
        var banners = new List<string>();
        var (_, _, gd, f) = Run("REDovan1Scenario", reload, before: x =>
        {
            love = LoveAtStart(x, 3);
            if (known)
            {
                var prepare = x.Stage.Prepare!;
                x.Stage.Prepare = g => { prepare(g); g.chara[g.personFromId[3]].allFlg |= 2; };
            }
            x.Session.Host.Platform.TraceSink = l => { if (l.Contains("screen added 45002", StringComparison.Ordinal)) banners.Add(l); };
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
}
