/*
 * Queues one act of the story as a chain of steps on the scene kit: lines, pictures, fades and
 * sounds that play in the order they are added. The beat tables hold runs of plain dialogue, and
 * Party strings them together with the steps that need loading or staging. It expects the lounge
 * picture, the portraits and the bell sound to be ready on entry, and unloads the lounge and the
 * bell itself. It leaves the infirmary door loaded on layer 0, where Farewell fades it out and
 * unloads it.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;

namespace Loopship.Content.Story;

// The crew's farewell party in the lounge: LuNet's bell and the small groups, Ardo's outfit and the old photograph,
// the toast over its two pictures, Miro with Quorl, Nirel and Fenna, and the walk to the infirmary.
public partial class MainWithoutKlastScenario
{
    /// <summary>The outfit Ardo wears to the party, the old photograph and the toast's two pictures.</summary>
    public const string Outfit = "p10a", Photograph = "ivep00_00_0", Toast = "ivep00_03_01", Group = "ivep00_03_02",
        InfirmaryDoor = "ivep00_00_5";

    /// <summary>The sprite keys of the toast's two pictures on the portrait layer.</summary>
    public const uint ToastKey = 10000, GroupKey = 20000;

    /// <summary>The layer of the bell's flash.</summary>
    public const uint BellFlash = 28;

    /// <summary>
    /// A beat gives the text row, face, speaker, person spoken to, position (0 left, 1 centre, 2
    /// right), marks and whether the line names the player. Row 9 is thus Miro with face 1 at the
    /// right, addressing the player by name.
    /// </summary>
    private static readonly Beat[] ArdoAndMiro =
    {
        new(6, 3, Ardo, Nobody, 0, W), new(7, 0, Ardo, Nobody, 0, W | N), new(8, 5, Miro, Me, 2, W),
        new(9, 1, Miro, Me, 2, W | N, true),
    };

    /// <summary>
    /// Every beat here carries W and so waits for the player by itself; a line without W needs a
    /// later TextWait in the chain.
    /// </summary>
    private static readonly Beat[] Tables =
    {
        new(17, 6, Telvari, Ardo, 1, W), new(18, 5, Dovan, Nobody, 2, W), new(19, 1, Wylo, Dovan, 0, W),
        new(20, 6, Pyrel, Dovan, 1, W), new(21, 2, Dovan, Nobody, 2, W), new(22, 0, Vesa, Me, 1, W, true),
        new(23, 1, Iko, Vesa, 0, W), new(24, 0, Vesa, Iko, 1, W), new(25, 4, Iko, Vesa, 0, W),
        new(26, 0, Vesa, Iko, 1, W),
    };

    private static readonly Beat[] QuorlAndNirel =
    {
        new(30, 0, Quorl, Miro, 0, W | N), new(31, 1, Miro, Quorl, 1, W), new(32, 6, Nirel, Miro, 0, W),
        new(33, 1, Miro, Nirel, 1, W), new(34, 5, Nirel, Miro, 0, W),
    };

    /// <summary>
    /// Spoken with the music lowered to 0.4; Party raises it to 0.75 again before row 42.
    /// </summary>
    private static readonly Beat[] WithFenna =
    {
        new(35, 5, Fenna, Me, 2, W, true), new(36, 3, Fenna, Me, 2, W | N, true), new(37, 5, Miro, Fenna, 1, W, true),
        new(38, 4, Fenna, Miro, 2, W), new(39, 0, Miro, Fenna, 1, W), new(40, 2, Fenna, Miro, 2, W),
        new(41, 0, Miro, Fenna, 1, W),
    };

    /// <summary>
    /// Views are x, y, width and height within the 960 by 540 screen: 720 wide enlarges by 960/720
    /// = 1.33 about the centre, 480 wide doubles the left half, where position 0 stands.
    /// </summary>
    private static readonly Vector4 BellView = new(120f, 68f, 720f, 405f), ArdoView = new(0f, 80f, 480f, 270f);

    private static void Party(SceneKit s)
    {
        // The flash is a copy of the lounge and portraits on its own layer, enlarging while it
        // fades from half strength to nothing, so the real layers stay untouched. Row 2 remains
        // open meanwhile, until its TextWait.
        s.Speak(new(2, 6, LuNet, Nobody, 1, N | C))
            .Se(Bell, 1f)
            .Copy(L0_20, BellFlash, false)
            .Clip(L28, BellView, 0.25f, 1f, wait: false)
            .FadeTo(BellFlash, 0.15f, 0f, endFrame: false, type: 0, from: 0.5f)
            .WaitFade(true, true, BellFlash)
            .LoadSound("se_party_ambi").WaitLoad().TextWait().Se("se_party_ambi", 0.7f)
            .Speak(new(3, 0, Me, Nobody, -1, W | C))
            .Speak(new(4, 1, LuNet, Nobody, 1))
            .Music("bgm05", 0f, 0.65f).TextWait()
            .Speak(new(5, 2, Drethmoor, LuNet, 2))
            .Load(Outfit).WaitLoad()
            .Portrait(Ardo, Outfit, endFrame: false)
            .TextWait()
            .Lines(ArdoAndMiro)
            // the old photograph on white
            .CrossFade(L0_20, 30, 0.2f)
            .Load(Photograph).WaitLoad().WaitFade(true, true, L30)
            .Do(static () =>
            {
                // The lounge has already faded out, so white can take layer 0. The black cover
                // goes up in the same step, which keeps the photograph hidden until the 1.4 s fade
                // uncovers it.
                var sp = Data.sp;
                sp.SetColorScreen(White, 0);
                Picture(5, Photograph, withLog: true, at: new Vector2(410f, 241f));
                sp.SetColorScreen(Black, 30);
            }, endFrame: false)
            .FadeMusic(-1f, 1f, 1.4f)
            .CrossFade(L30, 31, 1.4f, wait: true)
            .Wait(3f)
            .StopSe().UnloadSound(Bell).Wait(0.01f, false)
            .Copy(L0_5, 30, true).Unload(Photograph).Wait(0.01f, false);
        // back in the lounge, Ardo up close
        Frame(s, static () =>
        {
            // The photograph frozen on layer 30 hides this rebuild. The portraits screen is set up
            // anew, so Ardo's outfit must be applied again before he is shown.
            var sp = Data.sp;
            Picture(0, Lounge);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.ChangeCharaTexture(Ardo, Outfit, 10, Portraits, true);
        });
        // Show takes a seat, not a character id. The close view is set in 0 s under the frozen
        // photograph, and row 10 starts while the 2 s fade is still running.
        s.Show(SeatOfId(Ardo), 1, 0)
            .Clip(L0_20, ArdoView, 0f, 1f)
            .CrossFade(L30, 31, 2f)
            .FadeMusic(-1f, 0.75f, 2f).Wait(0.2f)
            .Speak(new(10, 5, Ardo, Nobody, 0, N | C))
            .WaitFade(true, true, L31).TextWait()
            .Speak(new(11, 3, Pyrel, Nobody, 1)).TextWait()
            .Speak(new(12, 5, Vesa, Pyrel, 2, W))
            .Speak(new(13, 3, Ardo, Nobody, 0))
            // the toast
            .Load(Toast).WaitLoad().LoadSound("se_kanpai_06").WaitLoad().TextWait();
        // With its own key on the portraits layer, the picture can be hidden after row 16 without
        // rebuilding the lounge.
        Frame(s, static () => Data.sp.SetCharaSingleTexture((int)ToastKey, Toast, 2, 0f, Portraits));
        s.StopSe().UnloadSound("se_party_ambi")
            .Speak(new(14, 3, Iko, Nobody, 2, C))
            .Se("se_kanpai_06", 1f).LoadSound("se_party_kanpai").WaitLoad().TextWait().Se("se_party_kanpai", 1f)
            .Speak(new(15, 3, Me, Nobody, -1, C)).TextWait()
            .Speak(new(16, 7, Ardo, Nobody, 0, W))
            .Sprite(Portraits, ToastKey, false)
            .Lines(Tables)
            .StopSe().UnloadSound("se_kanpai_06").UnloadSound("se_party_kanpai")
            .Speak(new(27, 5, Iko, Vesa, 0))
            .Load(Group).WaitLoad().TextWait();
        Frame(s, static () => Data.sp.SetCharaSingleTexture((int)GroupKey, Group, 2, 0f, Portraits));
        s.Speak(new(28, 3, Drethmoor, Miro, 2, W | C))
            .Speak(new(29, 1, Quorl, Miro, 0, W))
            .Sprite(Portraits, GroupKey, false)
            .Lines(QuorlAndNirel)
            .FadeMusic(-1f, 0.4f, 2f)
            .Lines(WithFenna)
            .FadeMusic(-1f, 0.75f, 2f)
            .Speak(new(42, 1, Fenna, Miro, 2, W))
            .Speak(new(43, 1, Miro, Fenna, 1, W, true))
            // to the infirmary
            .CrossFade(L0_20, 30, 0.4f, 4)
            .FadeMusic(-1f, 0f, 7f, stop: true)
            .Se("se_ashioto_02", 0.7f)
            .Unload(Outfit).Unload(Lounge).Unload(Toast).Unload(Group)
            .WaitFade(true, true, L30)
            .LoadPlace(Infirmary).Wait(1.5f).WaitLoad()
            .Speak(new(44, 1, Miro, Nobody, 1, W | N | C))
            .Speak(new(45, 1, Miro, Nobody, 1, W | N | C))
            .Do(static () =>
            {
                // Cover and name both start from 0 and reach full strength together. The following
                // WaitFade passes false to keep them, because they are faded out again later.
                var sp = Data.sp;
                sp.SetColorScreen(White, PlaceCover);
                sp.SetScreen(Setting.Screen.s_PlaceName, PlaceName, true);
                FadeNow(PlaceCover, 0.3f, 1f, 0, 0f);
                FadeNow(PlaceName, 0.3f, 1f, 0, 0f);
            }, endFrame: false)
            .UnloadPlace()
            .WaitFade(false, true, Banner)
            .StopSe().Se("se_jidoudoa", 1f)
            .Load(InfirmaryDoor).Wait(0.6f, false).WaitLoad();
        Frame(s, static () =>
        {
            // The door is placed while the white cover is opaque, so the change of picture goes
            // unseen.
            Picture(0, InfirmaryDoor, withLog: true);
            FadeNow(PlaceCover, 0.3f, 0f);
            FadeNow(PlaceName, 0.3f, 0f);
        });
        s.WaitFade(true, true, Banner);
        GoOn();
    }
}
