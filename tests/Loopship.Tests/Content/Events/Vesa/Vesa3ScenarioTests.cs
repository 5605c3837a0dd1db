/*
 * Plays the lobby, private-room and last-morning scenes of Vesa's event on stages chosen by name,
 * then checks the marks they leave in the game state: record flags, character bits, experience and
 * gallery entries. A test may hang a callback on f.Until before it calls f.Play, either to sample
 * state and window text while the scene runs or to stop the play early; the final state is read
 * after Play returns. The lobby and the room keep the event's record in sceOn, while the last
 * morning removes it. Theories with a reload flag demand the same outcome on both paths.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's third event through the scene fixture, straight and reloaded at the saves it crosses: the lobby with
/// Fenna, private room 1 and its shield, and the last morning that ends the loop.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa3ScenarioTests
{
    /// <summary>
    /// Used both as the index into sce_ind_flg and as the id looked up in sceOn, so it has to stay
    /// equal to the scenario's own id.
    /// </summary>
    private const int Slot = 83;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lobby_scene_gives_her_note_and_is_remembered_for_the_save(bool reload)
    {
        using var f = new SceneFixture(nameof(Vesa3Scenario));
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa3Scenario.VesaId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << Vesa3Scenario.VesaNote, gd.chara[v].allFlg & (1UL << Vesa3Scenario.VesaNote));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(Vesa3Scenario.ind_LobbySeen, img.sce_ind_flg[Slot] & Vesa3Scenario.ind_LobbySeen);
        Assert.True(img.memEventList[Vesa3Scenario.GalleryEvent].childImg[0] != 0);
        // Single throws on a missing or a doubled record, so this line also checks that the lobby
        // leaves exactly one.
        var sd = gd.sceOn.Single(r => r.id == Slot);
        // The mask takes both bits but the expected value holds one, so the played mark must be
        // set and the playing mark cleared; a scene stuck halfway would fail here.
        Assert.Equal(Vesa3Scenario.LobbyPlayed, (ushort)(sd.flg & (Vesa3Scenario.LobbyPlayed | Vesa3Scenario.LobbyPlaying)));
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2); // only the last morning completes it
    }

    // the lobby played the night before in this loop -> the opening line (18 after it, else 19)
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_private_room_shields_the_player_from_then_on(bool lobbyThisLoop, bool reload)
    {
        using var f = new SceneFixture(lobbyThisLoop ? "Vesa3Scenario:room-after-lobby" : "Vesa3Scenario:room");
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa3Scenario.VesaId];
        Assert.Equal(new[] { 2, 3 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal(Vesa3Scenario.RoomPlayed, (ushort)(sd.flg & (Vesa3Scenario.RoomPlayed | Vesa3Scenario.RoomPlaying)));
        // the shield at the engine's next rebuild of the biases
        gd.setBias = true;
        // The cap of 600 steps keeps a rebuild that never comes from hanging the run; the
        // assertion after the loop turns that case into a failure.
        for (int k = 0; k < 600 && gd.setBias; k++) f.Session.Play.Step();
        Assert.False(gd.setBias);
        // Both masks are read by character index, and the player is index 0, hence bit 0.
        Assert.Equal(1, gd.peopleFlg[10] & 1);
        Assert.Equal(1, gd.chara[v].buf[13] & 1);
        // These are lower bounds: her values may end higher than 0.5 and 0.65 but not below. The
        // test with two Kelmir awake reads the stored floors themselves.
        Assert.True(gd.GetFriend(v, 0) >= 0.5f);
        Assert.True(gd.GetInsideTrust(v, 0, false) >= 0.65f);
    }

    // the stage -> the opening row spoken, the one not spoken
    [Theory]
    [InlineData("Vesa3Scenario:room-after-lobby", 18, 19)]
    [InlineData("Vesa3Scenario:room", 19, 18)]
    public void The_private_room_opens_with_the_line_the_loop_calls_for(string stage, int spoken, int not)
    {
        using var f = new SceneFixture(stage);
        var lines = new List<string>();
        // Returning false keeps the play going, so the callback serves as a probe. The same text
        // stays in the window over many calls, and comparing with the last entry stores it once.
        f.Until = _ =>
        {
            string? t = f.WindowText();
            if (!string.IsNullOrEmpty(t) && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
            return false;
        };
        f.Play(Array.Empty<int>(), reload: false);
        var rs = Data.sp!.m_rs!;
        // The text up to the first '|' is what gets compared, and with Contains, so a window that
        // shows more around it still matches.
        string Row(int row) => rs.GetText(rs.scenarioVesaText, 2, row, -1).Split('|')[0];
        Assert.Contains(lines, l => l.Contains(Row(spoken), StringComparison.Ordinal));
        // Finding the expected row is not enough, since both could have been spoken; the other
        // row's absence proves the choice.
        Assert.DoesNotContain(lines, l => l.Contains(Row(not), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_last_morning_ends_the_loop_with_vesa_missing(bool reload)
    {
        using var f = new SceneFixture("Vesa3Scenario:last-morning");
        int atDialog = -1;
        // Samples her doa once, at the first call that finds the dialog layer during the morning
        // scene. The -1 guard keeps a later change from overwriting the sample, so the order of
        // events is tested and not just the final state.
        f.Until = gd =>
        {
            // the closing dialog follows the last slide: by then she is missing
            if (atDialog < 0 && Data.sp!.m_sb.ContainsKey(SceneKit.DialogLayer) && gd.baseData.state == GameData.gs_MorningScene)
                atDialog = gd.chara[gd.personFromId[Vesa3Scenario.VesaId]].doa;
            return false;
        };
        f.Play(Array.Empty<int>(), reload, maxFrames: 40000);
        Assert.Equal((int)Setting.Doa.doa_Fumei, atDialog);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa3Scenario.VesaId];
        Assert.Equal(new[] { 4, 5 }, f.Ran);
        Assert.Equal(GameData.gs_EndAtNight, img.state);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[v].doa);
        Assert.Equal(1UL << Vesa3Scenario.LastMorningBit, gd.chara[v].allFlg & (1UL << Vesa3Scenario.LastMorningBit));
        Assert.Equal(GameData.saf_VesaLastMorning, img.sce_all_flg & GameData.saf_VesaLastMorning);
        // Bit 0x2 is completion and 0x4 is the finished mark; the last morning must set both,
        // whereas the lobby leaves 0x2 clear.
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(100u, img.gainExp);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(Ravud.end_Special11, LoopStepsEnd(gd));
        Assert.Equal(0x3Fu, img.memEventList[Vesa3Scenario.GalleryEvent].childImg[2] & 0x3F);
        Assert.DoesNotContain(gd.sceOn, r => r.id == Slot);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_two_Kelmir_awake_the_morning_is_the_ordinary_one_and_the_shield_holds(bool reload)
    {
        // The hook changes the stage before play. Her companion's doa is written first, then the
        // people flags and role counts are rebuilt, and peopleFlg[1] is copied last so that it
        // matches the rebuilt peopleFlg[0].
        using var f = new SceneFixture("Vesa3Scenario:last-morning", stage => stage.Prepare += static gd =>
        {
            gd.chara[gd.personFromId[9]].doa = (int)Setting.Doa.doa_Seizon;
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.peopleFlg[1] = gd.peopleFlg[0];
        });
        // Here the callback does end the play. Waiting for setBias to drop as well means the
        // floors and shield bits read below come from a finished rebuild.
        f.Until = static gd => gd.baseData.state == GameData.gs_Discussion && !gd.setBias;
        f.Play(Array.Empty<int>(), reload, maxFrames: 20000);
        var gd = f.Gd;
        int v = gd.personFromId[Vesa3Scenario.VesaId];
        Assert.Empty(f.Ran);
        Assert.Equal(GameData.gs_Discussion, gd.baseData.state);
        Assert.Equal((int)Setting.Doa.doa_Seizon, gd.chara[v].doa);
        Assert.Contains(gd.sceOn, r => r.id == Slot);
        Assert.Equal(1, gd.peopleFlg[10] & 1);
        Assert.Equal(1, gd.chara[v].buf[13] & 1);
        Assert.Equal(0.5f, gd.b_love_min[0][v]);
        Assert.Equal(0.65f, gd.b_trust_min[0][v]);
    }

    /// <summary>
    /// Asks the loop's own end test for its result code, so the last-morning test checks the
    /// verdict the loop would reach from this state.
    /// </summary>
    private static int LoopStepsEnd(GameData gd) => Loopship.Game.Loop.LoopSteps.EndTest(gd);
}
