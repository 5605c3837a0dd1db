namespace Loopship.Game.State;

// Every named bit of the loop word (sce_flg, cleared when a loop is made) and of the story word (sce_all_flg, kept for
// good) has one constant here, one line per bit in bit order, so a bit has one name wherever it is read. Where two
// scenes know a bit by different names, the other names are in its comment. Take a free slot (bits above 31 are
// 64-bit masks) rather than defining a bit anywhere else.
public partial class GameData
{
    // ---- sce_flg: marks of one loop (bits 56..63 hold the aimed scenario id) ----

    /// <summary>Loop bit 0: the engineer has been called for in this loop's discussion.</summary>
    public const ulong sf_CalledEngineer = 1UL << 0;

    /// <summary>Loop bit 1: the doctor has been called for in this loop's discussion.</summary>
    public const ulong sf_CalledDoctor = 1UL << 1;

    /// <summary>Loop bit 2: the stay-behind pair has been called for in this loop's discussion.</summary>
    public const ulong sf_CalledPair = 1UL << 2;

    /// <summary>Loop bit 3: a tutorial loop: the loop set-up and the role pre-assignment stay closed (also called sf_TutorialOpen).</summary>
    public const ulong sf_TutorialLoop = 1UL << 3;

    /// <summary>Loop bit 4: a story or character scenario owns this loop's opening (the first day's opening stays closed).</summary>
    public const ulong sf_LoopOwned = 1UL << 4;

    /// <summary>Loop bit 5: an exclusive scene state is running.</summary>
    public const ulong sf_SceneState = 1UL << 5;

    /// <summary>Loop bit 6: someone has commented on an engineer's or doctor's claim in this loop's discussion (once a loop).</summary>
    public const ulong sf_ClaimCommented = 1UL << 6;

    /// <summary>
    /// Loop bit 7: the player is made the bug at the loop set-up (the bug introduction). The tutorial loops that set
    /// it also script the player: the player cannot claim, counter-claim or step forward, the player's lies are never
    /// exposed, and the probability rebuild leaves the player out of its tally (the discussion's name for the bit:
    /// sf_PlayerScripted; also called sf_OwnRoleHidden).
    /// </summary>
    public const ulong sf_BugIntro = 1UL << 7;

    /// <summary>Loop bit 8: somebody has made the call to declare oneself human in this loop: no computer person makes it again.</summary>
    public const ulong sf_SayHumanUsed = 1UL << 8;

    /// <summary>Loop bit 9: the player has made the call to declare oneself human in this loop.</summary>
    public const ulong sf_PlayerSayHumanUsed = 1UL << 9;

    /// <summary>Loop bit 10: a line-up of the engineer claimers is in force.</summary>
    public const ulong sf_RollerUranai = 1UL << 10;

    /// <summary>Loop bit 11: a line-up of the doctor claimers is in force.</summary>
    public const ulong sf_RollerReibai = 1UL << 11;

    /// <summary>
    /// Loop bits 12 and 13, set together: the loop's end scene has run (or is not to run) in this loop, so every scene
    /// that refuses to open on them stays closed; a tutorial loop sets both when it opens.
    /// </summary>
    public const ulong sf_EndSceneRan = 3UL << 12;

    /// <summary>Loop bit 14: a character event runs (cleared in many events' Close; the role pre-assignment stays closed while it is set).</summary>
    public const ulong sf_EventRunning = 1UL << 14;

    /// <summary>
    /// Loop bit 15: a scenario has taken over the first night's free time for a scene of its own in this loop (also
    /// called sf_NightSceneUsed); the scenarios that take it test it clear first. The night resolution clears it every
    /// night, so it marks one night.
    /// </summary>
    public const ulong sf_FreeTimeSceneTaken = 1UL << 15;

    /// <summary>Loop bit 16: a computer character has pleaded before its cold sleep in this loop; no other will.</summary>
    public const ulong sf_PleaDone = 1UL << 16;

    /// <summary>Loop bit 17: set with <see cref="sf_PleaDone"/> (a mark of one day, read by a character event).</summary>
    public const ulong sf_PleaToday = 1UL << 17;

    /// <summary>Loop bit 18: no small talk opens again until the night resolution clears it.</summary>
    public const ulong sf_SmallTalkClosed = 1UL << 18;

    /// <summary>Loop bit 19: LuNet has gone into cold sleep of her own will (Pyrel's third event); the end test ends
    /// the loop at nightfall with its own ending (end code 7).</summary>
    public const ulong sf_LuNetSlept = 1UL << 19;

    /// <summary>Loop bit 20: Vesa, the last Kelmir awake, has left the ship on her last morning (her third event); the
    /// end test ends the loop at nightfall with its own ending (end code 11).</summary>
    public const ulong sf_VesaLeftShip = 1UL << 20;

    /// <summary>Loop bit 21: no plea not to vote for someone until the night resolution clears it (set by Nirel's plea and her first event).</summary>
    public const ulong sf_DontVoteClosed = 1UL << 21;

    /// <summary>Loop bit 22: the loop was ended by the contradiction the role-probability rebuild found (the end test's outcome 8).</summary>
    public const ulong sf_ContradictionEnd = 1UL << 22;

    // loop bit 23: free

    /// <summary>Loop bit 24: no call to vote for someone for the rest of the day (Fenna's call or her third event).</summary>
    public const ulong sf_FennaVoteCall = 1UL << 24;

    /// <summary>Loop bit 25: Miro has gone where the player could not follow; the end test reports the loop's special ending 10.</summary>
    public const ulong sf_MiroGone = 1UL << 25;

    /// <summary>Loop bit 26 (also read as <c>sf_Scrambled</c>): the loop number is shown distorted on the loop transition, and the information pages show scrambled data.</summary>
    public const ulong sf_LoopDistorted = 1UL << 26;

    /// <summary>Loop bit 27: Calder's lounge visit of a bug loop has ended; it does not open again in the loop.</summary>
    public const ulong sf_Calder6Played = 1UL << 27;

    /// <summary>Loop bit 28 (set when Drethmoor's second event opens): only Drethmoor and Ardo may falsely claim a role one of them truly holds.</summary>
    public const ulong sf_DrethFake = 1UL << 28;

    /// <summary>Loop bit 29: Nirel's lies are ten times harder to expose.</summary>
    public const ulong sf_NirelShield = 1UL << 29;

    /// <summary>Loop bit 30: a character event holds the discussion's music on its own track (the trust music reads it).</summary>
    public const ulong sf_DiscussionMusic = 1UL << 30;

    /// <summary>Loop bit 31: Iko has been unmasked in the true ending's discussion: her name plate is the unmasked one for the rest of the loop.</summary>
    public const ulong sf_IkoUnmasked = 1UL << 31;

    // loop bit 32: free

    /// <summary>Loop bit 33: the player turned down Iko's cooperation offer while Iko favours the player (a mark of one day).</summary>
    public const ulong sf_IkoOfferTurnedDown = 1UL << 33;

    /// <summary>Loop bit 34: the player's cooperation partner has just been removed; cleared at the start of the next night resolution.</summary>
    public const ulong sf_PartnerLost = 1UL << 34;

    /// <summary>Loop bit 35: Wylo's first event ran in this loop: offers from Wylo are almost always accepted.</summary>
    public const ulong sf_WyloTrusted = 1UL << 35;

    /// <summary>Loop bit 36: the player weighs a quarter as the night's attack target (read by the attack weighting).</summary>
    public const ulong sf_PlayerAttackQuarter = 1UL << 36;

    /// <summary>Loop bit 37: the player has pleaded before the player's cold sleep in this loop.</summary>
    public const ulong sf_PlayerPleaded = 1UL << 37;

    /// <summary>Loop bit 38: with <see cref="sf_DiscussionMusic"/>, Miro never suspects anyone in the discussion (no scenario sets it yet).</summary>
    public const ulong sf_MiroQuiet = 1UL << 38;

    /// <summary>Loop bit 39: the opening raised everyone's trust toward Miro, or one of Telvari's events runs: an attack drawn on Miro is drawn once more.</summary>
    public const ulong sf_MiroTrustRaised = 1UL << 39;

    // loop bit 40: free

    // loop bit 41: free

    // loop bit 42: free

    // loop bit 43: free

    // loop bit 44: free

    // loop bit 45: free

    // loop bit 46: free

    // loop bit 47: free

    // loop bit 48: free

    // loop bit 49: free

    // loop bit 50: free

    // loop bit 51: free

    // loop bit 52: free

    // loop bit 53: free

    // loop bit 54: free

    /// <summary>Loop bit 55: this loop's result has been credited; a loaded store in the result state shows the result
    /// again without crediting it twice.</summary>
    public const ulong sf_ResultCredited = 1UL << 55;

    /// <summary>The top byte of <c>sce_flg</c>: the id of the scenario a planned loop aims at (0 none).</summary>
    public const int sf_TargetScenarioShift = 56;

    /// <summary>Mask of that top byte (the automatic loop set-up writes 255 there after a press that drew no aim).</summary>
    public const ulong sf_TargetScenario = 0xFFUL << sf_TargetScenarioShift;

    // ---- sce_all_flg: story marks kept across loops ----

    // story bit 0: free

    /// <summary>Story bit 1: role 1, the engineer, has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_EngineerIntroduced = 1UL << 1;

    /// <summary>Story bit 2: role 2, the doctor, has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_DoctorIntroduced = 1UL << 2;

    /// <summary>Story bit 3: role 3, the guardian angel, has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_GuardianIntroduced = 1UL << 3;

    /// <summary>Story bit 4: role 4, the stay-behind pair, has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_PairIntroduced = 1UL << 4;

    /// <summary>Story bit 5: role 5, the crew (set in a new game), has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_CrewIntroduced = 1UL << 5;

    /// <summary>Story bit 6: role 6, the adherent, has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_AdherentIntroduced = 1UL << 6;

    /// <summary>Story bit 7: role 7, the Kelmir (set in a new game), has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_KelmirIntroduced = 1UL << 7;

    /// <summary>Story bit 8: role 8, the bug, has been introduced to the player (the loop set-up offers it).</summary>
    public const ulong saf_BugIntroduced = 1UL << 8;

    /// <summary>The story bit marking role <paramref name="role"/> (1 to 8) as introduced; 0 for any other number.</summary>
    public static ulong saf_RoleIntroduced(int role) => role is >= 1 and <= 8 ? 1UL << role : 0UL;

    /// <summary>Story bit 9: the data notebook can be opened.</summary>
    public const ulong saf_DataOpen = 1UL << 9;

    /// <summary>Story bit 10: Miro has spoken up for the player once; until then the player is suspected only with Miro awake in the loop.</summary>
    public const ulong saf_MiroCoverShown = 1UL << 10;

    /// <summary>Story bit 11: the hint after a lie was exposed has been shown.</summary>
    public const ulong saf_HintLieSeen = 1UL << 11;

    /// <summary>Story bit 12: the player's own room is open in free time (set by the tutorials that bring it in).</summary>
    public const ulong saf_MyRoomOpen = 1UL << 12;

    /// <summary>Story bit 13: the hint after an enemy declaration and its reaction has been shown.</summary>
    public const ulong saf_HintEnemySeen = 1UL << 13;

    /// <summary>Story bit 14: the move map's hint on event places was shown (also called the map event hint).</summary>
    public const ulong saf_MoveEventHintShown = 1UL << 14;

    /// <summary>Story bit 15: the move map's hint on the player's room was shown (also called the map room hint and "my room
    /// shown"); the night visits open only once it is set.</summary>
    public const ulong saf_MoveRoomHintShown = 1UL << 15;

    // story bit 16: free

    // story bit 17: free

    /// <summary>Story bit 18: the hint after a vouch has been shown.</summary>
    public const ulong saf_HintVouchSeen = 1UL << 18;

    // story bit 19: free

    /// <summary>Story bit 20: the character events are open (the whole loop set-up can be edited).</summary>
    public const ulong saf_EventsOpen = 1UL << 20;

    // story bit 21: free

    /// <summary>Story bit 22: a comment on a claim has named the claim's followers; from then on every such claim draws a comment.</summary>
    public const ulong saf_ClaimFollowersNamed = 1UL << 22;

    /// <summary>Story bit 23: the bug introduction has been played.</summary>
    public const ulong saf_AfterBugDone = 1UL << 23;

    /// <summary>Story bit 24: the player's room hint was shown.</summary>
    public const ulong saf_RoomHintShown = 1UL << 24;

    /// <summary>Story bit 25: computer characters may plead before their cold sleep (set by LuNet's plea scene).</summary>
    public const ulong saf_PleaOpen = 1UL << 25;

    /// <summary>Story bit 26: the small-talk skill exists (LuNet's third event).</summary>
    public const ulong saf_SmallTalkOpen = 1UL << 26;

    /// <summary>Story bit 27: the call to declare oneself human exists (Pyrel's fourth event).</summary>
    public const ulong saf_SayHumanOpen = 1UL << 27;

    /// <summary>Story bit 28: LuNet met the player as a fellow Kelmir on a first morning (LuNet's fifth event).</summary>
    public const ulong saf_LuNetKelmirMorning = 1UL << 28;

    /// <summary>Story bit 29: Calder's fourth event has played its finale (Miro's third event needs it).</summary>
    public const ulong saf_Calder4Done = 1UL << 29;

    /// <summary>Story bit 30: the first main-story step is done.</summary>
    public const ulong saf_MainFirstDone = 1UL << 30;

    /// <summary>Story bit 31: Drethmoor's fifth event has been played (it opens Calder's second event sooner).</summary>
    public const ulong saf_Dreth5Done = 1UL << 31;

    /// <summary>Story bit 32: the plea not to vote for someone exists (Nirel's first event).</summary>
    public const ulong saf_DontVoteOpen = 1UL << 32;

    /// <summary>Story bit 33: Dovan's seventh event has played (Miro's fifth event needs it).</summary>
    public const ulong saf_Dovan7Done = 1UL << 33;

    /// <summary>Story bit 34: Dovan's eighth event has played (with bit 35 clear it lets the first morning raise the regard for Miro).</summary>
    public const ulong saf_Dovan8Done = 1UL << 34;

    /// <summary>Story bit 35: loops without Kelmir can be set up.</summary>
    public const ulong saf_NoKelmirOpen = 1UL << 35;

    /// <summary>Story bit 36: Telvari's fourth event has completed (Miro's walk to the corridor); her fifth can open.</summary>
    public const ulong saf_Telv4Done = 1UL << 36;

    /// <summary>Story bit 37: the call to vote for someone exists (Fenna's third event).</summary>
    public const ulong saf_VoteCallOpen = 1UL << 37;

    /// <summary>Story bit 38: the full-cast story loop has been played.</summary>
    public const ulong saf_KelmMaxDone = 1UL << 38;

    /// <summary>Story bit 39: Vesa's last morning has played (her third event); kept across loops.</summary>
    public const ulong saf_VesaLastMorning = 1UL << 39;

    /// <summary>Story bit 40: the hint about two people gone in one night has been shown.</summary>
    public const ulong saf_TwoGoneHintDone = 1UL << 40;

    // story bit 41: free

    /// <summary>Story bit 42: the parameter change hint was shown.</summary>
    public const ulong saf_ParamChangeHintShown = 1UL << 42;

    /// <summary>Story bit 43: the automatic loop set-up is available.</summary>
    public const ulong saf_AutoSetupOpen = 1UL << 43;

    // story bit 44: free

    /// <summary>
    /// Story bit 45: which of the two kinds the normal ending is recorded as (<c>pf_clearType</c> takes it at the
    /// ending; the true ending's road picks its lines by that record).
    /// </summary>
    public const ulong saf_ClearTypeSecond = 1UL << 45;

    /// <summary>Story bit 46: the normal ending has been reached in this slot (set as the staff roll ends).</summary>
    public const ulong saf_NormalEndReached = 1UL << 46;

    // story bit 47: free

    /// <summary>Story bit 48: Calder's fifth event has played (Miro's loop-end scene tells its later runs by it).</summary>
    public const ulong saf_Calder5Done = 1UL << 48;

    /// <summary>Story bit 49: the game menu's one-time load notice has been dealt with in this slot.</summary>
    public const ulong saf_LoadNoticeShown = 1UL << 49;

    /// <summary>Story bit 50: Iko's first event has played (Miro may then wait for the player in the lobby).</summary>
    public const ulong saf_Iko1Done = 1UL << 50;

    /// <summary>Story bit 51: Miro's lobby scene with Iko has begun (later events of Iko and Wylo need it).</summary>
    public const ulong saf_MiroLobbySeen = 1UL << 51;

    // story bit 52: free

    // story bit 53: free

    // story bit 54: free

    // story bit 55: free

    // story bit 56: free

    // story bit 57: free

    // story bit 58: free

    // story bit 59: free

    // story bit 60: free

    // story bit 61: free

    // story bit 62: free

    // story bit 63: free

}
