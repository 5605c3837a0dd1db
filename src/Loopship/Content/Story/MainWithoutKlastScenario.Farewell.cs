using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;

namespace Loopship.Content.Story;

// Miro's farewell: the talk in the infirmary, the white flash into the three pictures of the first loop, her portrait,
// the long walk through the pictures of what the two lived through, the closing pictures and her thank-you to the
// player by name.
public partial class MainWithoutKlastScenario
{
    /// <summary>The thank-you's text area on layer 0.</summary>
    public const string ThanksArea = "thx";

    /// <summary>The thank-you's characters per line and x position by the game's language (0 Japanese, 1 English, 2 Chinese).</summary>
    public static readonly int[] ThanksLength = { 20, 40, 20 }, ThanksX = { 177, 252, 201 };

    /// <summary>The pictures of the farewell's walk, in the order they are first shown.</summary>
    public const string Talk = "ivep00_03_03", FirstLoop = "ive00_1", FirstLoopA = "ive008_0_1", FirstLoopB = "ive008_0_2",
        MiroBack = "ivep00_00_8";

    /// <summary>The inserts shown on layer 5 over <c>ivep00_03_06</c>.</summary>
    public static readonly string[] Inserts = { "ivep00_03_06_1", "ivep00_03_06_2", "ivep00_03_06_3", "ivep00_03_06_4" };

    private static readonly Vector2 FirstLoopAt = new(429f, 53.25f), InsertAt = new(186f, 0f), HandAt = new(323.25f, 0f);

    private static readonly Overlay[] FirstLoopSprites =
    {
        new(FirstLoop, 0), new(FirstLoopA, 1, FirstLoopAt), new(FirstLoopB, 2, FirstLoopAt),
    };

    private static readonly Vector4 Glance = new(360f, 196f, 240f, 135f), Whole = new(0f, 0f, 960f, 540f);

    /// <summary>Miro to the player at the centre, the camera and the portraits kept: the walk's line.</summary>
    private static SceneKit Tell(SceneKit s, int row, Line marks = None, bool named = false)
        => s.Speak(new(row, 0, Miro, Me, 1, marks | N | C, named));

    /// <summary>A picture alone at layer 0 (over black at 30 with <paramref name="overBlack"/>), a step that ends the frame.</summary>
    private static SceneKit ShowPicture(SceneKit s, string texture, bool overBlack = false)
        => s.EventPicture(0, new[] { new Overlay(texture, 0) }, FirstKey, endFrame: true, cover: overBlack ? 30u : 0u);

    /// <summary>The layers frozen at 30 and faded out (skippable).</summary>
    private static SceneKit Out(SceneKit s, uint[] layers, float seconds, int type = 0, bool wait = false, bool remove = true)
        => s.CrossFade(layers, 30, seconds, type, wait, remove);

    /// <summary>The black or frozen picture at 30 faded away through 31, waited for.</summary>
    private static SceneKit In(SceneKit s, float seconds, int type = 0) => s.CrossFade(L30, 31, seconds, type, wait: true);

    /// <summary>The picture at 0 frozen at 30 (layer 0 removed), then <paramref name="next"/> shown under it and faded in.</summary>
    private static SceneKit CopyTo(SceneKit s, string old, string next, float seconds)
    {
        s.Copy(L0, 30, true).Unload(old);
        return In(ShowPicture(s, next), seconds);
    }

    /// <summary>The insert on layer 5 changed to <paramref name="k"/> under a fade of the picture and the old insert.</summary>
    private static SceneKit NextInsert(SceneKit s, int k)
    {
        Out(s, L0_5, 0.4f, remove: false).Remove(5)
            .EventPicture(5, new[] { new Overlay(Inserts[k], 0, InsertAt) }, FirstKey, endFrame: true);
        return s.Unload(Inserts[k - 1]).WaitFade(true, true, L30);
    }

    private static void Farewell(SceneKit s)
    {
        int miro = s.P;
        // the talk in the infirmary
        s.Wait(0.4f)
            .Speak(new(47, 0, Miro, Nobody, 1, N | C, true))
            .Load(Talk).WaitLoad().WaitText(press: false)
            .Music("bgm21", 1.5f, 0.5f).TextWait()
            .Speak(new(48, 0, Me, Nobody, 1, W | N | C));
        Out(s, L0, 0.2f).Unload(InfirmaryDoor).WaitFade(true, true, L30);
        Frame(s, static () =>
        {
            Picture(0, Talk, withLog: true);
            Data.sp.SetColorScreen(Black, 30);
        });
        In(s, 0.4f);
        Tell(s, 49, named: true).TextWait()
            .Speak(new(50, 0, Me, Miro, 1, N | C)).TextWait();
        Out(s, L0, 0.2f).Unload(Talk).WaitFade(true, true, L30)
            // the white flash into the first loop's pictures
            .Se("se_hikaruball", 1f).FadeMusic(-1f, 0.8f, 2.5f)
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetColorScreen(White, 35);
                if (sp.m_sb.TryGetValue(35, out var white)) white.SetFadeIn(0.4f, 0);
            }, endFrame: false)
            .UnloadPlace()
            .Load(FirstLoop).WaitLoad().Load(FirstLoopA).WaitLoad().Load(FirstLoopB).WaitLoad()
            .WaitFade(false, true, 35)
            .EventPicture(0, FirstLoopSprites, FirstKey, endFrame: true)
            .CrossFade(White35, 36, 0.6f, wait: true);
        Tell(s, 51, W);
        Out(s, L0, 0.4f, remove: false).Sprite(0, 2, true).WaitFade(true, true, L30);
        Tell(s, 52, W);
        Out(s, L0, 0.4f, remove: false).Sprite(0, 1, true).Sprite(0, 2, false).WaitFade(true, true, L30);
        Tell(s, 53, W, true);
        Tell(s, 54, W).Speak(new(55, 0, Me, Miro, 1, N | C)).TextWait();
        Out(s, L0, 0.4f).Unload(FirstLoop).Unload(FirstLoopA).Unload(FirstLoopB)
            .Load(MiroBack).WaitLoad().WaitFade(true, true, L30);
        // Miro's portrait
        Frame(s, static () =>
        {
            var sp = Data.sp;
            Picture(0, MiroBack);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.SetColorScreen(Black, 30);
        });
        s.Show(miro, 0, 0);
        In(s, 0.4f).FadeMusic(-1f, 0f, 2f, stop: true)
            .Speak(new(56, 0, Miro, Me, 2, W | N | C))
            .Speak(new(57, 0, Me, Nobody, 1, N | C));
        Out(s, L0_20, 0.4f).Unload(MiroBack).WaitFade(true, true, L30).TextWait();

        // the pictures of what the two lived through
        s.Wait(0.6f).Load("ivep00_03_04").WaitLoad().LoadSound("se_se_10").WaitLoad();
        ShowPicture(s, "ivep00_03_04", overBlack: true)
            .Clip(L0, Glance, 0f, 1f).Wait(0.01f, false)
            .Se("se_se_10", 1f);
        In(s, 0.2f).Clip(L0, Whole, 0.4f, -2.5f).Wait(0.6f)
            .Speak(new(58, 0, Miro, Nobody, 1, W | N | C)).Music("bgm12", 0f, 0.6f).Wait(0.2f)
            .Speak(new(59, 0, Me, Nobody, 1, W | N | C)).Wait(0.4f).StopSe().UnloadSound("se_se_10");
        Tell(s, 60).Load("ivep00_03_05").WaitLoad().TextWait();
        Out(s, L0, 0.25f, 2, wait: true).Unload("ivep00_03_04");
        In(ShowPicture(s, "ivep00_03_05", overBlack: true), 0.25f, 2);
        Tell(s, 61).Load("ivep00_03_06").WaitLoad().WaitText(press: false).FadeMusic(-1f, 0f, 1.2f, stop: true).TextWait()
            .Speak(new(62, 0, Me, Miro, 1, W | N | C));
        CopyTo(s, "ivep00_03_05", "ivep00_03_06", 0.4f).Wait(0.2f);
        Tell(s, 63).Load(Inserts[0]).WaitLoad().TextWait();
        Out(s, L0, 0.4f, remove: false)
            .EventPicture(5, new[] { new Overlay(Inserts[0], 0, InsertAt) }, FirstKey, endFrame: false)
            .WaitFade(true, true, L30);
        Tell(s, 64).Load(Inserts[1]).WaitLoad().TextWait();
        NextInsert(s, 1);
        Tell(s, 65).Load(Inserts[2]).WaitLoad().WaitText(press: false).Music("bgm11", 0f, 0.65f).TextWait();
        NextInsert(s, 2);
        Tell(s, 66, named: true).Load(Inserts[3]).WaitLoad().TextWait();
        NextInsert(s, 3);
        Tell(s, 67).Load("ivep00_03_07").WaitLoad().TextWait();
        Out(s, L0_5, 0.2f, wait: true).Unload("ivep00_03_06").Unload(Inserts[3]);
        In(ShowPicture(s, "ivep00_03_07", overBlack: true), 0.4f);
        Tell(s, 68).Load("ivep00_03_05").WaitLoad().TextWait();
        CopyTo(s, "ivep00_03_07", "ivep00_03_05", 0.6f);
        Tell(s, 69).Load("ivep00_03_08").WaitLoad().TextWait()
            .Se("se_ashioto_02", 1f);
        Out(s, L0, 0.25f, 4).Unload("ivep00_03_05").WaitFade(true, true, L30);
        ShowPicture(s, "ivep00_03_08", overBlack: true).Wait(0.4f).StopSe();
        In(s, 0.25f, 4);
        Tell(s, 70).Load("ivep00_03_09").WaitLoad().TextWait()
            .Speak(new(71, 0, Me, Nobody, -1, W | N | C));
        CopyTo(s, "ivep00_03_08", "ivep00_03_09", 0.6f).FadeMusic(-1f, 0.75f, 0.4f);
        Tell(s, 72, W);
        Tell(s, 73, W).Speak(new(74, 0, Me, Miro, -1, N | C))
            .Load("ivep00_03_09_1").WaitLoad().TextWait();
        Out(s, L0, 0.4f, remove: false);
        Frame(s, static () =>
        {
            if (!Data.sp.m_sb.TryGetValue(0, out var scr)) return;
            scr.SetTexture(0, scr.transform, 5, "ivep00_03_09_1", HandAt);
            if (scr.m_spriteMap.TryGetValue(5, out var hand)) hand.SetVisible(true);
        });
        s.WaitFade(true, true, L30).Wait(0.2f);
        Tell(s, 75, W);
        Out(s, L0, 0.25f, remove: false).Sprite(0, 5, false).WaitFade(true, true, L30);
        Tell(s, 76).Load("ivep00_03_10").WaitLoad().TextWait();
        s.Copy(L0, 30, true).Unload("ivep00_03_09").Unload("ivep00_03_09_1");
        In(ShowPicture(s, "ivep00_03_10"), 0.6f);
        Tell(s, 77).Load("ivep00_03_11").WaitLoad().TextWait()
            .Se("se_ashioto_02", 1f);
        Out(s, L0, 0.3f).Unload("ivep00_03_10").WaitFade(true, true, L30).Wait(0.3f).StopSe().FadeMusic(-1f, 0.4f, 1f);
        Tell(s, 78, W, true);
        ShowPicture(s, "ivep00_03_11", overBlack: true).FadeMusic(-1f, 0f, 0.4f);
        In(s, 0.25f).Wait(0.2f);
        Tell(s, 79).Load("ivep00_03_12").WaitLoad().TextWait()
            .FadeMusic(-1f, 0.75f, 15f).Wait(0.25f);
        Out(s, L0, 0.55f).Unload("ivep00_03_11").WaitFade(true, true, L30).Wait(0.75f);
        In(ShowPicture(s, "ivep00_03_12", overBlack: true), 0.6f);
        Tell(s, 80, named: true).Load("ivep00_03_13").WaitLoad().TextWait();
        CopyTo(s, "ivep00_03_12", "ivep00_03_13", 0.6f).Wait(0.2f);
        Tell(s, 81).Load("ivep00_03_14").WaitLoad().TextWait();
        s.Copy(L0, 30, true).Unload("ivep00_03_13");
        ShowPicture(s, "ivep00_03_14").CrossFade(L30, 31, 0.6f)
            .LoadSound("se_akeru_02").WaitLoad().WaitFade(true, true, L31).Wait(0.2f);
        Tell(s, 82).Load("ivep00_03_15").WaitLoad().TextWait()
            .FadeMusic(-1f, 0f, 0.6f, stop: true);
        Out(s, L0, 0.4f).Unload("ivep00_03_14")
            .Wait(1.2f).Se("se_akeru_02", 1f).WaitFade(true, true, L30).Se("se_pusyu", 1f).Wait(1.2f)
            .Se("se_ashioto_02", 0.55f).Wait(1.4f);
        In(ShowPicture(s, "ivep00_03_15", overBlack: true), 0.6f).StopSe().UnloadSound("se_akeru_02").Wait(0.2f);
        Tell(s, 83, named: true).Load("ivep00_03_17").WaitLoad().TextWait();

        // the closing pictures and the thank-you
        Out(s, L0, 0.4f).Unload("ivep00_03_15").WaitFade(true, true, L30).Wait(1.6f).StopSe()
            .Remove(WindowLayer);
        In(ShowPicture(s, "ivep00_03_17", overBlack: true), 0.65f).Wait(2.6f);
        Out(s, L0, 0.4f, wait: true).Unload("ivep00_03_17").Load("ivep00_03_16").Wait(1.2f).WaitLoad();
        In(ShowPicture(s, "ivep00_03_16", overBlack: true), 0.65f).Wait(3f);
        Out(s, L0, 0.4f, wait: true).Unload("ivep00_03_16").Wait(0.4f);
        string thanks = Util.FillPlaceholders(s.Row(84), Name(Me));
        Frame(s, () => ShowThanks(thanks));
        s.Wait(4.8f, false);
        GoOn();
    }

    private static readonly uint[] White35 = { 35 };

    /// <summary>The thank-you on an empty layer 0: a text area of one line laid out by the language, typed at 70 ms a character.</summary>
    private static void ShowThanks(string text)
    {
        var sp = Data.sp;
        sp.SetScreen(Setting.Screen.s_none, 0, false);
        if (!sp.m_sb.TryGetValue(0, out var scr)) return;
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        var area = new TextArea();
        area.Root.Name = "thxTextArea";
        scr.SetTextArea(area, ThanksArea, ThanksLength[lang], 1, 40, new Vector2(ThanksX[lang], 253f), 70, 0,
            sp.m_rs?.m_defaultFont, TextAlign.k_text_Left);
        scr.SetText(ThanksArea, text, false, true);
    }
}
