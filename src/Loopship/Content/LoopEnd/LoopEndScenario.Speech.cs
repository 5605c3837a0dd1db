using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.LoopEnd;

// The generic scenes' speech: a person's own speech lists, their face markers, and the weighted draw of a speaker.
public abstract partial class LoopEndScenario
{
    /// <summary>One line of a speech list: its text, its face (0 without one) and whether it gives a face.</summary>
    public readonly record struct Speech(string Text, int Face, bool Faced);

    /// <summary>A face of 100 or more marks the line for the scene that plays it.</summary>
    public const int Marker = 100;

    /// <summary>The lines of list <paramref name="list"/> of the seat's character, in order (none for no seat).</summary>
    public static List<Speech> SpeechOf(int seat, int list)
    {
        var result = new List<Speech>();
        int cid = SceneKit.CharaIdOf(seat);
        if ((uint)cid >= (uint)Data.Chara.Length) return result;
        var lists = Data.Chara[cid].t_personal;
        int n = lists != null && (uint)list < (uint)lists.Count && lists[list] != null ? lists[list].Count : 0;
        for (int e = 0; e < n; e++)
        {
            var parts = LoopSteps.PersonalLine(cid, list, e, out bool faced);
            int face = faced && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out int f) ? f : 0;
            result.Add(new Speech(parts[0], face, faced));
        }
        return result;
    }

    /// <summary>The face of a list's first line (0 when it has none or the list is empty).</summary>
    public static int FirstFace(List<Speech> lines) => lines.Count > 0 && lines[0].Faced ? lines[0].Face : 0;

    /// <summary>
    /// The marks of a list's lines: a line is marked while the face in force is 100 or more; a line without a face
    /// keeps the face of the line before (the first line's, or 0, to begin with).
    /// </summary>
    public static bool[] Marks(List<Speech> lines)
    {
        var marks = new bool[lines.Count];
        int f = FirstFace(lines);
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Faced) f = lines[i].Face;
            marks[i] = f >= Marker;
        }
        return marks;
    }

    /// <summary>One line of a speech list spoken by a seat to the player at a position, "{0}" the player's name.</summary>
    protected static SceneKit SayLine(SceneKit s, int seat, Speech line, int pos, Line flags)
    {
        int keep = s.Pos;
        s.Pos = pos;
        string raw = line.Faced ? line.Text + "|" + line.Face.ToString(System.Globalization.CultureInfo.InvariantCulture) : line.Text;
        s.SayText(raw, seat, Me, flags, SceneKit.Name(Me));
        s.Pos = keep;
        return s;
    }

    /// <summary>
    /// A speaker drawn from the awake seats 1 and up that <paramref name="fits"/>, other than <paramref name="not"/>, by
    /// friendship toward the player ((f + 1.1)²) in seat order; <paramref name="not"/> itself when none fits.
    /// </summary>
    protected static int DrawSpeaker(GameData gd, int not, Func<int, bool> fits)
    {
        var list = new List<SelPlayerData>();
        float sum = 0f;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
        {
            if (s == not || !LoopSteps.Awake(gd, s) || !fits(s)) continue;
            var c = new SelPlayerData();
            c.Initialize(s, -1, Liking(gd, s), -1);
            list.Add(c);
            sum += c.power;
        }
        int i = LoopSteps.Walk(list, sum);
        return i < 0 ? not : list[i].main;
    }

    /// <summary>The place of a scene that ended at night (the cold-sleep room) or in the morning (the main console).</summary>
    protected static byte EndPlace(ushort flags) => (flags & NightEnd) != 0 ? (byte)9 : (byte)5;

    /// <summary>True when the action record was made by this scene's action <paramref name="index"/>.</summary>
    protected bool IsMine(in actionData ad, int index)
    {
        var on = Data.gd.sceOn;
        return ad.id == index && (uint)ad.scenarioNum < (uint)on.Count && on[ad.scenarioNum].id == id;
    }

    /// <summary>The background, portrait and window layers a scene closes.</summary>
    protected static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>Fenna's portrait variant of the adherent's and the bug's scenes.</summary>
    public const string FennaPortrait = "p04a";

    /// <summary>
    /// The opening of the adherent's and the bug's scenes: the announcement, the place of the end (night or morning),
    /// Fenna's portrait variant when she speaks, the wait for the dialog and the scene's screens. True for Fenna.
    /// </summary>
    protected static bool OpenWithFenna(SceneKit s, int row, int lines, int main)
    {
        bool fenna = SceneKit.CharaIdOf(main) == Crew.Fenna;
        s.Announce(row, lines).LoadPlace(EndPlace(s.Flags)).WaitLoad();
        if (fenna) s.Load(FennaPortrait).WaitLoad();
        s.DialogWait().SceneScreens(0.7f, fenna ? static () => Data.sp.ChangeCharaTexture(Crew.Fenna, FennaPortrait, 10, SceneKit.Portraits, true) : null);
        return fenna;
    }

    /// <summary>Fenna's three gallery variants of event 5, scene 2, when she was the speaker.</summary>
    protected static void FennaGallery(int seat)
    {
        if (SceneKit.CharaIdOf(seat) != Crew.Fenna) return;
        var gd = Data.gd;
        gd.RegMemEvent(5, 2, 0, true);
        gd.RegMemEvent(5, 2, 3, true);
        gd.RegMemEvent(5, 2, 4, true);
    }
}
