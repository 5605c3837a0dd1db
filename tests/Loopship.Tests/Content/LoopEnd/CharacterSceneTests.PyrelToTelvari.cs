/*
 * Plays scripted scenes on prepared stages and checks the traces each one leaves: windows shown,
 * lines typed, love, notes, known roles, experience and unlocked pictures. A Watched does the work
 * in its constructor: it builds the stage, puts a WindowSpy in front of the current game link,
 * hooks the trace and the scene's play action, runs the scene to its end and puts the link back.
 * Tests therefore only read results, comparing the state left in the game data with the snapshot
 * taken as the play action began. A test that needs its own hook hands it in as a callback, which
 * runs after those hooks and before play.
 */
using System.Reflection;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.LoopEnd;

// The loop-end scenes of Pyrel, Calder, Ardo, Miro, Nirel, LuNet and Telvari: what each tells the player and leaves.
public sealed partial class CharacterSceneTests
{
    /// <summary>One message window filled for a line: the speaker's character id (0 the player), the person spoken to
    /// (a seat, -1 nobody), whether it shows the role badges, and the speaker's role as the player knew it then.</summary>
    public readonly record struct Window(int Speaker, int To, bool Badges, Y Known);

    /// <summary>Notes every message window the game fills, passing everything on to the game's own link.</summary>
    public class WindowSpy : DispatchProxy
    {
        /// <summary>
        /// Must be set before the proxy is used, since every call is passed on to it;
        /// DispatchProxy.Create makes the object itself, so it cannot come in through a
        /// constructor.
        /// </summary>
        public IGameLink Inner = null!;
        public List<Window> Windows { get; } = new();

        /// <summary>
        /// The window is noted before the call goes on, so Known is the player's knowledge at the
        /// moment of filling, whatever the rest of the scene teaches later.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // While there is no game data the call is passed on without being noted.
            if (method!.Name == nameof(IGameLink.FillInterface) && Data.gd is { } gd)
            {
                // The arguments are read by position: 2 is the speaker's seat, 3 the seat spoken
                // to, 4 the badges. A change in the order of FillInterface's parameters has to be
                // followed here, as the compiler won't catch it.
                int main = (int)args![2]!;
                // Seat 0, negative seats and seats past the end of the player's knowledge count as
                // unknown instead of failing on the index.
                var known = main > 0 && main < gd.chara[0].knowledge.Count ? gd.chara[0].knowledge[main] : Y.y_Unknown;
                // The speaker goes from seat to character id, while To stays a seat, so tests
                // compare To with SeatOf(id). A speaker outside the seat list keeps its raw
                // number, so -1 stays -1.
                Windows.Add(new Window(main >= 0 && main < gd.chara.Count ? gd.chara[main].id : main, (int)args[3]!, (bool)args[4]!, known));
            }
            // Reflection wraps whatever the link throws in a TargetInvocationException; the inner
            // one is thrown instead, so callers see the same exception type as without the spy.
            try { return method.Invoke(Inner, args); }
            catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
        }
    }

    /// <summary>A stage's play with its windows, and the relations, notes and knowledge as the scene began.</summary>
    private sealed class Watched : IDisposable
    {
        public SceneFixture F { get; }
        public List<Window> Windows => _spy.Windows;
        public List<string> Typed { get; } = new();
        public List<string> Banners { get; } = new();
        /// <summary>
        /// The three snapshots stay empty until the play action starts. Loves are laid out flat,
        /// one row of seats after another, as LoveChanges expects.
        /// </summary>
        public float[] LovesBefore = [];
        public ulong[] NotesBefore = [];
        public Y[] KnownBefore = [];
        private readonly WindowSpy _spy;
        private readonly IGameLink _link;

        /// <summary>
        /// The order matters: the spy, the trace sink and the wrapped action are in place before
        /// the callback runs, so a callback may wrap them in turn, and it can still change the
        /// stage because play comes last.
        /// </summary>
        public Watched(string stage, bool reload, Action<SceneFixture>? before = null)
        {
            F = new SceneFixture(stage);
            _link = GameLink.Current;
            var proxy = DispatchProxy.Create<IGameLink, WindowSpy>();
            _spy = (WindowSpy)proxy;
            _spy.Inner = _link;
            GameLink.Current = proxy;
            F.Session.Host.Platform.TraceSink = l =>
            {
                // The marker is 11 characters long, so "line typed ...Thank you" is kept as
                // "...Thank you".
                int at = l.IndexOf("line typed ", StringComparison.Ordinal);
                if (at >= 0) Typed.Add(l[(at + 11)..]);
                if (l.Contains("screen added 45002", StringComparison.Ordinal)) Banners.Add(l);
            };
            // The second action is wrapped so that the snapshot is taken as it starts, not when
            // the stage is built; what was changed before then belongs to the baseline and is not
            // reported as the scene's doing. ToArray copies the values, so the scene can't alter
            // them afterwards.
            var play = F.Scenario.actions[1];
            var inner = play.DoIt;
            play.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                LovesBefore = Loves(gd);
                NotesBefore = gd.chara.Select(c => c.allFlg).ToArray();
                KnownBefore = gd.chara[0].knowledge.ToArray();
                inner(ref sd, ref ad);
            };
            before?.Invoke(F);
            // The current link is static and outlives this object, so it is put back even when
            // play throws; otherwise later tests would run through this spy.
            try { F.Play([], reload); }
            finally { GameLink.Current = _link; }
        }

        public GameData Gd => F.Gd;
        public int SeatOf(int charaId) => Gd.personFromId[charaId];
        public List<Window> By(int charaId) => Windows.Where(w => w.Speaker == charaId).ToList();
        /// <summary>
        /// One number per scene, its bits the unlocked variants, joined by commas. Tests match
        /// prefixes that end in a comma, so that "1," cannot match an entry of 15.
        /// </summary>
        public string Gallery(int ev) => string.Join(",", Gd.baseData.memEventList[ev].childImg);
        public uint Scenes(int ev) => Gd.baseData.memEventList[ev].sceneList;

        /// <summary>The seats whose love toward anyone changed, with the change ("from>to:+d").</summary>
        public List<string> LoveChanges()
        {
            // Both arrays must have the same seat count n, since entry i is seat i / n toward seat
            // i % n: with 10 seats, entry 32 is seat 3 toward seat 2. The text names character
            // ids, not seats. A change of 0.002 is over the tolerance and is still listed, as
            // "+0.00".
            var now = Loves(Gd);
            int n = Gd.chara.Count;
            var changed = new List<string>();
            for (int i = 0; i < now.Length; i++)
                if (Math.Abs(now[i] - LovesBefore[i]) > 1e-4f)
                    changed.Add($"{Gd.chara[i / n].id}>{Gd.chara[i % n].id}:{now[i] - LovesBefore[i]:+0.00;-0.00}");
            return changed;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>Every seat's love toward every seat, seat by seat.</summary>
    private static float[] Loves(GameData gd)
        => gd.chara.SelectMany(c => Enumerable.Range(0, gd.chara.Count).Select(t => c.love[t])).ToArray();

    /// <summary>The roles the player knew of the speaker's lines, in order ("K" a Kelmir, "-" not known as one).</summary>
    private static string Plates(IEnumerable<Window> lines) => string.Concat(lines.Select(w => w.Known == Y.y_Ravud ? "K" : "-"));

    // ---- Pyrel ------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pyrel_the_kelmir_is_known_from_mid_scene_and_keeps_his_notes_and_love(bool reload)
    {
        using var w = new Watched("REPyrel0Scenario", reload);
        int pyrel = w.SeatOf(8);
        Assert.Equal("---KK", Plates(w.By(8)));                      // three lines, then the mask drops
        Assert.Equal(Y.y_Ravud, w.Gd.chara[0].knowledge[pyrel]);
        // Only his own flags are compared here; Calder's tests compare those of every seat.
        Assert.Equal(w.NotesBefore[pyrel], w.Gd.chara[pyrel].allFlg);
        Assert.Empty(w.LoveChanges());
        Assert.Equal(0u, w.Gd.baseData.gainExp);
        Assert.DoesNotContain("gallery", w.F.Outcome());
    }

    [Theory]
    [InlineData("REPyrel1Scenario", false, "glad it was you", true)]       // friendship at its bound, 0.15
    [InlineData("REPyrel1Scenario:warm", true, "glad it was you", true)]  // a save keeps friendship a step coarse
    [InlineData("REPyrel1Scenario:cool", false, "didn't trust you", true)] // just below it
    [InlineData("REPyrel1Scenario:known", false, "glad it was you", false)] // the note known already
    public void Pyrel_on_the_crew_speaks_by_friendship_notes_once_and_always_unlocks_his_pictures(string stage, bool reload,
        string warmth, bool note)
    {
        using var w = new Watched(stage, reload);
        int pyrel = w.SeatOf(8);
        Assert.Contains(w.Typed, t => t.Contains(warmth, StringComparison.Ordinal));
        Assert.Contains(w.Typed, t => t.StartsWith("Next loop, ", StringComparison.Ordinal) && t.Contains("dining room", StringComparison.Ordinal));
        // Bit 2 is the note. Only that bit is tested, so other flags may hold anything; in the
        // "known" row the experience and banner checks below tell that it wasn't given anew.
        Assert.Equal(2UL, w.Gd.chara[pyrel].allFlg & 2);
        Assert.Equal(note ? 50u : 0u, w.Gd.baseData.gainExp);
        Assert.Equal(note ? 1 : 0, w.Banners.Count);
        // 31 is 1+2+4+8+16, bits 0 to 4.
        Assert.StartsWith("31,", w.Gallery(53));                         // variants 0 to 4 of scene 0
        Assert.Equal(0u, w.Scenes(53));                                  // the variants only
        Assert.Equal(new[] { "8>0:+0.10" }, w.LoveChanges());
    }

    // ---- Calder -----------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calder_the_kelmir_is_known_after_his_first_line_and_changes_nothing_else(bool reload)
    {
        using var w = new Watched("RECalder0Scenario", reload);
        int calder = w.SeatOf(9);
        Assert.Equal("-KKKKKK", Plates(w.By(9)));
        Assert.Equal(Y.y_Ravud, w.Gd.chara[0].knowledge[calder]);
        Assert.Empty(w.LoveChanges());
        Assert.Equal(w.NotesBefore, w.Gd.chara.Select(c => c.allFlg).ToArray());
        Assert.Equal(0u, w.Gd.baseData.gainExp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calder_on_the_crew_speaks_to_nobody_and_changes_nothing_but_its_marks(bool reload)
    {
        using var w = new Watched("RECalder1Scenario", reload);
        var lines = w.By(9);
        Assert.Equal(5, lines.Count);
        Assert.All(lines, l => Assert.Equal(-1, l.To));
        Assert.Empty(w.LoveChanges());
        Assert.Equal(w.NotesBefore, w.Gd.chara.Select(c => c.allFlg).ToArray());
        Assert.Equal(w.KnownBefore, w.Gd.chara[0].knowledge.ToArray());
        Assert.Equal(0u, w.Gd.baseData.gainExp);
        Assert.DoesNotContain("gallery", w.F.Outcome());
    }

    // ---- Ardo -------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ardo_and_iko_are_known_in_turn_iko_after_the_flash(bool reload)
    {
        using var w = new Watched("REArdo0Scenario", reload);
        Assert.Equal("-KK", Plates(w.By(10)));                           // known as the picture comes in
        Assert.Equal("--K", Plates(w.By(2)));                            // known in the white flash
        Assert.All(w.By(2), l => Assert.Equal(0, l.To));
        Assert.Equal(Y.y_Ravud, w.Gd.chara[0].knowledge[w.SeatOf(10)]);
        Assert.Equal(Y.y_Ravud, w.Gd.chara[0].knowledge[w.SeatOf(2)]);
        Assert.Empty(w.LoveChanges());
        Assert.Equal(0u, w.Gd.baseData.gainExp);
    }

    [Theory]
    [InlineData("REArdo1Scenario", false, "7,8,10,8,7,10,10")]              // Pyrel awake joins in
    [InlineData("REArdo1Scenario", true, "7,8,10,8,7,10,10")]
    [InlineData("REArdo1Scenario:pyrel-asleep", false, "7,10,7,10,10")]
    [InlineData("REArdo1Scenario:no-pyrel", false, "7,10,7,10,10")]       // not in the loop: his seat is -1
    public void Ardo_and_quorl_talk_with_pyrel_only_while_he_is_awake_and_ardo_gives_his_note(string stage, bool reload, string speakers)
    {
        using var w = new Watched(stage, reload);
        // The filter drops the player's windows (0) and those without a seat (-1), leaving the
        // order in which the others speak.
        Assert.Equal(speakers, string.Join(",", w.Windows.Where(x => x.Speaker > 0).Select(x => x.Speaker)));
        // The typed line depends on whether Pyrel takes part. Looking for the digit 8 is enough,
        // as the other ids here are 7 and 10.
        Assert.Contains(w.Typed, t => t.Contains(speakers.Contains('8') ? "Only if Pyrel cooks" : "Somewhere quiet", StringComparison.Ordinal));
        Assert.Equal(2UL, w.Gd.chara[w.SeatOf(10)].allFlg & 2);
        Assert.Single(w.Banners);
        Assert.Equal(0u, w.Gd.baseData.gainExp);                        // the note without experience
    }

    // ---- Miro -------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("REMiro0Scenario", false, "0,0,192,", "11>0:+0.05")]      // pictures 6 and 7
    [InlineData("REMiro0Scenario", true, "0,0,192,", "11>0:+0.05")]
    [InlineData("REMiro1Scenario", false, "0,0,240,", "11>0:+0.15")]      // pictures 4 to 7
    [InlineData("REMiro1Scenario", true, "0,0,240,", "11>0:+0.15")]
    public void Miro_warms_to_the_player_and_unlocks_only_her_pictures(string stage, bool reload, string gallery, string love)
    {
        using var w = new Watched(stage, reload);
        int miro = w.SeatOf(11);
        // The third number belongs to scene 2: 192 is 64+128, bits 6 and 7, and 240 is
        // 16+32+64+128, bits 4 to 7.
        Assert.StartsWith(gallery, w.Gallery(12));
        Assert.Equal(0u, w.Scenes(12));
        Assert.Equal(new[] { love }, w.LoveChanges());
        Assert.Equal(w.NotesBefore[miro], w.Gd.chara[miro].allFlg);
        Assert.Equal(0u, w.Gd.baseData.gainExp);
        Assert.All(w.By(11), l => Assert.True(l.To == 0 && l.Badges));
    }

    // ---- Nirel ------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("RENirel0Scenario", 1f)]
    [InlineData("RENirel0Scenario:begun", 2.5f)]   // begun in an earlier loop without completing
    public void Nirel_the_kelmir_is_known_before_her_last_line_and_leaves_nothing_else(string stage, float rate)
    {
        // Starts as NaN, which equals neither expected rate, so the test fails if the wrapped
        // Prepare never runs.
        float before = float.NaN;
        using var w = new Watched(stage, reload: true, f =>
        {
            var prepare = f.Stage.Prepare!;
            var scene = f.Scenario;
            f.Stage.Prepare = g =>
            {
                // The stage's own preparation goes first, so the rate is read from the state the
                // stage sets up and before the scene has changed anything.
                prepare(g);
                var sd = default(GameData.scenarioData);
                before = scene.GetRate(g, ref sd);
            };
        });
        Assert.Equal(rate, before);
        Assert.Equal("--K", Plates(w.By(12)));
        Assert.Equal(Y.y_Ravud, w.Gd.chara[0].knowledge[w.SeatOf(12)]);
        Assert.Empty(w.LoveChanges());
        Assert.Equal(w.NotesBefore, w.Gd.chara.Select(c => c.allFlg).ToArray());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]   // the note known already: the banner still shows
    public void Nirel_on_the_crew_speaks_two_lines_in_the_dark_and_gives_her_note_every_time(bool reload, bool known)
    {
        using var w = new Watched("RENirel1Scenario", reload, f =>
        {
            if (!known) return;
            var prepare = f.Stage.Prepare!;
            // The bit is set after the stage's own preparation, so that can't overwrite it.
            f.Stage.Prepare = g => { prepare(g); g.chara[g.personFromId[12]].allFlg |= 2; };
        });
        var lines = w.By(12);
        Assert.Equal(6, lines.Count);
        // Each entry is the seat spoken to and the badges: the two middle lines address nobody and
        // hide the badges, the others address the player and show them.
        Assert.Equal("0:True,0:True,-1:False,-1:False,0:True,0:True", string.Join(",", lines.Select(l => l.To + ":" + l.Badges)));
        Assert.Equal(2UL, w.Gd.chara[w.SeatOf(12)].allFlg & 2);
        Assert.Single(w.Banners);
        Assert.Equal(new[] { "12>0:+0.10" }, w.LoveChanges());
        Assert.Equal(0u, w.Gd.baseData.gainExp);
    }

    // ---- LuNet ------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lunet_is_known_then_speaks_last_over_the_empty_frame_and_warms_to_the_player(bool reload)
    {
        var layersAtLastLine = new List<string>();
        using var w = new Watched("RELunet0Scenario", reload, f =>
        {
            var platform = f.Session.Host.Platform;
            // This is the sink Watched has just set; it must still be called, or Typed and Banners
            // would stay empty.
            var inner = platform.TraceSink;
            platform.TraceSink = l =>
            {
                inner?.Invoke(l);
                // The layers are read inside the trace call, while the line is on screen; after
                // play they could no longer be told.
                if (l.Contains("line typed ...Thank you", StringComparison.Ordinal))
                    layersAtLastLine.Add(string.Join(",", f.Session.App.m_scriptParser!.m_sb.Keys));
            };
        });
        var lines = w.By(13);
        Assert.Equal("--KKK", Plates(lines));                           // known after its second line
        Assert.Equal(-1, lines[^1].To);
        Assert.False(lines[^1].Badges);
        // The keys are joined by commas, so "50" alone means one layer, and Single means the line
        // was typed once.
        Assert.Equal("50", Assert.Single(layersAtLastLine));           // nothing but the window under the last line
        Assert.Equal(new[] { "13>0:+0.15" }, w.LoveChanges());
        Assert.Equal(0u, w.Gd.baseData.gainExp);
    }

    // ---- Telvari ----------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("RETelv0Scenario", false, Y.y_Ravud)]
    [InlineData("RETelv0Scenario", true, Y.y_Ravud)]
    [InlineData("RETelv0Scenario:adherent", false, Y.y_Kyojin)]
    public void Telvari_lets_the_player_learn_ardos_true_role_and_leaves_her_own_entry(string stage, bool reload, Y ardo)
    {
        using var w = new Watched(stage, reload);
        int telvari = w.SeatOf(14);
        Assert.Equal(ardo, w.Gd.chara[0].knowledge[w.SeatOf(10)]);
        Assert.Equal(w.KnownBefore[telvari], w.Gd.chara[0].knowledge[telvari]);
        var player = w.By(0);
        Assert.Equal(7, player.Count);                                   // the player's own lines: nobody spoken to, no badges
        Assert.All(player, l => Assert.True(l.To == -1 && !l.Badges));
        var last = Assert.Single(w.By(10));
        Assert.True(last.Badges);
        // Plates marks only y_Ravud, so the row that ends in y_Kyojin expects "-".
        Assert.Equal(ardo == Y.y_Ravud ? "K" : "-", Plates([last]));
        Assert.StartsWith("1,", w.Gallery(16));                          // the scene's picture and its first variant
        Assert.Equal(1u, w.Scenes(16));
        // Ten characters cover the first five entries with their commas; the fifth is 1, bit 0 of
        // scene 4.
        Assert.Equal("0,0,0,0,1,", w.Gallery(11)[..10]);                 // the lounge picture's variant 0 of scene 4
        Assert.Empty(w.LoveChanges());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Telvari_and_vesa_warm_to_each_other_only_and_their_pictures_unlock(bool reload)
    {
        using var w = new Watched("RETelv1Scenario", reload);
        // Sorted by character code so the order of seats doesn't matter: '4' comes before '>',
        // which puts "14>1" ahead of "1>14".
        Assert.Equal(new[] { "14>1:+0.05", "1>14:+0.30" }, w.LoveChanges().OrderBy(x => x, StringComparer.Ordinal));
        Assert.StartsWith("3,1,1,1,", w.Gallery(17));                    // scenes 0 to 3, and variant 1 of scene 0
        // 15 is 1+2+4+8, one bit for each of scenes 0 to 3.
        Assert.Equal(15u, w.Scenes(17));
        // Entry 4 is scene 4, and 32 is bit 5 alone, so no other variant of it may be unlocked.
        Assert.Equal(32, int.Parse(w.Gallery(11).Split(',')[4], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0u, w.Scenes(11));
        Assert.Contains(w.Windows, l => l.Speaker == 1 && l.To == w.SeatOf(14));
        Assert.Equal(0u, w.Gd.baseData.gainExp);
    }
}
