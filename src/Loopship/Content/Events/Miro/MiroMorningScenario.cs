using System.Numerics;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Miro;

/// <summary>
/// What Miro's first-morning events share: opened on the first morning without the rarity roll once a story bit is
/// set and Miro is aboard and awake, they own the loop and play once per save; the morning is taken over right after
/// its own first action, and the scene opens from the loop card in the player's room with Miro close up.
/// </summary>
public abstract class MiroMorningScenario : ScenarioContents
{
    public const int MiroId = 11;
    public const byte OwnRoom = 6, Console = 5;
    public const string Portrait = "p11a";

    /// <summary>The story bit the event waits for.</summary>
    protected abstract ulong StoryBit { get; }

    /// <summary>The header every one of them carries.</summary>
    protected void MorningHeader(int sid)
        => Header(sid, priority: -10000, absolute: true, reduceHarapeko: 0f, eatMain: 0f, eatTgt: 0f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_LoopOwned,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open | sof_Begun, selMainFlg: Chara(MiroId), selTgtFlg: 0,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });

    /// <summary>
    /// Action 0: the morning taken over after its own first action (day 1 only); the scene state is the record's and
    /// the loop card opens into the player's room, Miro close up in <paramref name="camera"/> (with her portrait sheet
    /// swapped for <paramref name="atlas"/> on the portrait layer of the loop's people, when given).
    /// </summary>
    protected ActionContents Takeover(Vector4 camera, string? atlas)
        => StoryTakeover(0, opening: s => s.MorningTakeover(OwnRoom, endFrame: false, SceneKit.TakeoverHold.AfterLoad, seat: s.P, face: 5, camera: camera, hold: 1.4f,
            figure: atlas, figureWithCast: true), story: false);

    /// <summary>The scene's first phase: the record owns the morning scene state, day 1 (or the story's 0), phase 0.</summary>
    protected internal static bool OwnsFirstPhase(in scenarioData sd)
    {
        var img = Data.gd.baseData;
        return (sd.flg & sof_StateOwner) != 0 && img.day <= 1 && img.phase == 0;
    }

    /// <summary>A scene action of the first phase: power 1, Miro acting.</summary>
    protected internal static void InFirstPhase(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
    }

    /// <summary>An answer of the player in the first phase: power 0, addressed to Miro.</summary>
    protected internal static void AnswerInFirstPhase(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    }

    /// <summary>Day 1, Miro aboard and the story bit set.</summary>
    public override bool CanOpen(GameData gd)
        => base.CanOpen(gd) && gd.baseData.day == 1 && Miro1Scenario.Seat(gd, MiroId) >= 0
           && (gd.baseData.sce_all_flg & StoryBit) != 0;

    /// <summary>Opened, the event owns the loop.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned;
        return true;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    /// <summary>The display name of Miro's true role, as it stands now ("" without her seat).</summary>
    protected static string MiroRoleName(int seat)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(seat)) return "";
        int role = gd.chara[seat].i_yaku;
        var names = Loopship.Core.Setting.YakushokuName;
        return (uint)role < (uint)names.Length ? names[role] : "";
    }

    /// <summary>The close-up of the player's room.</summary>
    protected static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f);
}
