/*
 * Runs one ballot on screen: the VoteBallot holds the votes, the turn counter and the tally, while
 * this class holds the plates, the text columns, the cursor and the pace. InitializeGlm opens the
 * ballot first, since the grid, the columns and the starting state all come from its counts, and
 * attaches the pointer handlers last, to sprites that exist by then. Handlers leave requests in
 * flags such as isDicision, and MyUpdate takes them up by state: Pick or Watch, then Counting,
 * then Result. Close applies the ballot's decision and queues the scripts that rebuild the game
 * layers.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens.InGame;

/// <summary>
/// The screen of one ballot at layer 40: every person of the loop as a chip in a grid of columns of six, the player's
/// pick of a candidate, then everyone else's votes one by one at a steady pace (faster while Cancel or the skip button
/// is held), the result marked, and on the player's go-ahead the next game state, the discussion layers rebuilt below
/// and this screen faded out. It covers the layers below while it is up, so the discussion pauses.
/// </summary>
public class VoteScreen : Screen
{
    public const string Atlas = "vote";
    public const uint Layer = 40;

    /// <summary>
    /// Values of state. Pick and Watch share their handling, except that only Pick moves the cursor
    /// and casts the player's vote on the decision. Both lead to Counting, which leads to Result.
    /// </summary>
    public const int Pick = 0, Watch = 1, Counting = 2, Result = 3;

    /// <summary>A person's plate in the grid (authoring units; 280 apart across, 76 down): its left edge, its width
    /// (248 frame pixels), and where the name on it and the vote line under the name start. The night's target choice
    /// and the notebook's vote record and crew list lay their plates and names the same way.</summary>
    public const float PlateLeft = 65f, PlateWidth = 248f * 0.75f, NameLeft = 92f, VoteLeft = 102f;

    /// <summary>The name's and the vote line's size against the font's line height.</summary>
    public const float NameSize = 0.55f, VoteSize = 0.5f;

    /// <summary>The room of the name on a plate, in frame pixels: from its start to the plate's right edge less a rim
    /// of 8.</summary>
    public const float NameRoom = (PlateLeft + PlateWidth - NameLeft) * 4f / 3f - 8f;

    /// <summary>The room of the vote line ("→" and the name voted for) on a plate, in frame pixels.</summary>
    public const float VoteRoom = (PlateLeft + PlateWidth - VoteLeft) * 4f / 3f - 8f;

    /// <summary>The characters a line of a plate's name and vote line takes, by language.</summary>
    public static int NameLength(int language) => language == 1 ? 11 : 10;

    public static float NameFontSize(GameFont? font) => TextArea.GetHeight(font) * NameSize;

    public static float VoteFontSize(GameFont? font) => TextArea.GetHeight(font) * VoteSize;
    /// <summary>
    /// Seconds per counting step. Each vote, the tally and the switch to Result take one step, so
    /// five voters with none yet cast need seven steps, about 2.45 s at the normal pace.
    /// </summary>
    public const float Pace = 0.35f, FastPace = 0.1f;

    public readonly VoteBallot ballot = new();
    public GameData mydata = null!;
    public int state;
    /// <summary>
    /// The cursor cell and its position, kept as selectTgt = 6 * selectX + selectY. It starts at 1
    /// because position 0 is the player's own row and can't be picked.
    /// </summary>
    public int selectX, selectY = 1, selectTgt = 1, maxX = 1, maxY = 6;
    public float time;
    /// <summary>
    /// The text so far of each vote column, one line per voter position. A voter without a vote
    /// still needs an empty line, or later votes would move up onto the wrong plates.
    /// </summary>
    public readonly List<string> targetList = new();
    /// <summary>
    /// Requests and hover marks written by the pointer handlers. The first three stay set until the
    /// frame update takes them up; isSkip holds only while the skip button is pressed.
    /// </summary>
    public bool isDicision, isData, isMenu, isSkip, isOnPoint, isOnPointAction;
    /// <summary>
    /// isButtonEnable is false from an accepted button request until it is consumed, so a second
    /// one can't pile up. isScreenEnd is set once by Close and keeps the mouse disabled afterwards.
    /// </summary>
    public bool isButtonEnable = true, isMouseEnable, isScreenEnd;

    /// <summary>
    /// Kept so that ChangeActionButton can refresh their icons later.
    /// </summary>
    private readonly List<UIButtonSetting> _hints = new();
    private readonly System.Text.StringBuilder _line = new();
    private bool _covered;

    // Made for every vote; its sprites are looked up by key at each use.
    protected override bool KeepsSprites => true;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        // Prefers the game data reached through the log manager and falls back to Data.gd when a
        // link of that chain, or the data's baseData, is null.
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        if (mydata?.baseData is null) mydata = Data.gd;
        coverOther = true;
        GateDecisions();
        var img = mydata.baseData;
        resourceManager.LoadTexture(Atlas);
        resourceManager.LoadTexture("interface");
        var t = transform;

        // Sprites of the frame.
        if (SetPackedTexture(0, t, Atlas, "vote_bg", 0, 100, Vector2.Zero) == 1)
        {
            m_spriteMap[0].SetSize(2f);
            m_spriteMap[0].SetVisible(true);
        }
        Visible(SetPackedTexture(0, t, Atlas, "vote_title_vote", 100, 100, Vector2.Zero), 100, true);

        // The ballot.
        ballot.Open(mydata);
        bool playerAwake = (mydata.peopleFlg[0] & 1) != 0;
        // An awake player with autoMode 0 only watches but still has a vote: the ballot's turn
        // starts at position 0, so the first counting step chooses for the player as for anyone
        // else.
        state = playerAwake && img.autoMode != 0 ? Pick : Watch;
        // With no candidate but the player's own row there is nothing to pick: the player watches.
        if (state == Pick && !HasPickable()) state = Watch;
        // Size of the cursor grid over the candidate positions, including the player's row: 6
        // positions give one column, 7 give (7 - 1) / 6 + 1 = 2. Cells past the last candidate are
        // handled in MoveByKeys.
        maxX = (ballot.maxKouho_s - 1) / 6 + 1;
        maxY = Math.Min(ballot.maxKouho_s, 6);
        selectX = 0;
        selectY = 1;
        selectTgt = 1;

        // Name and vote columns.
        var font = resourceManager.m_defaultFont;
        int len = NameLength(Setting.language);
        int nameColumns = (ballot.idList.Count - 1) / 6 + 1;
        for (int c = 0; c < nameColumns; c++)
        {
            var a = NewTextArea();
            a.Root.Name = "namelist" + c + "TextArea";
            // Six lines at a step of 76 match Cell, so line r of column c lands on the plate of
            // position 6 * c + r.
            SetTextArea(a, "namelist" + c, len, 6, 76, new Vector2(280f * c + NameLeft, 90f), 0, 10000 + 100 * c, font, TextAlign.k_text_Left,
                new Vector4(0.247f, 0.227f, 0.227f, 1f));
            a.SetSize(NameSize);
        }
        // Fewer columns than for the names: idList puts the candidates and the other awake people
        // first, so the voters fill the leading positions.
        int voteColumns = (ballot.maxTohyo_s - 1) / 6 + 1;
        for (int c = 0; c < voteColumns; c++)
        {
            var a = NewTextArea();
            a.Root.Name = ColumnName(c) + "TextArea";
            SetTextArea(a, ColumnName(c), len, 6, 76, new Vector2(280f * c + VoteLeft, 117f), 0, 20000 + 100 * c, font, TextAlign.k_text_Left,
                new Vector4(0.9254f, 0.431f, 0.396f, 1f));
            a.SetSize(VoteSize);
            // When the player isn't awake the first voter is position 1, so the first column opens
            // with an empty line for the player's plate.
            targetList.Add(c == 0 && !playerAwake ? "\n" : "");
        }

        BuildChips(img);
        var names = new System.Text.StringBuilder();
        for (int c = 0; c < nameColumns; c++)
        {
            names.Clear();
            // Column 1 takes positions 6 to 11, as far as the list goes. The line break is added
            // even after an empty name, which keeps the later names on their own plates.
            for (int p = 6 * c; p < Math.Min(ballot.idList.Count, 6 * c + 6); p++) names.Append(NameOf(ballot.idList[p])).Append('\n');
            SetText("namelist" + c, names.ToString(), true, false);
        }

        // Cursor, skip button, action buttons.
        Visible(SetPackedTexture(0, t, Atlas, "vote_cursor", 6000, 100, CursorAt()), 6000, false);
        if (Visible(SetPackedTexture(0, t, Atlas, "vote_xbutton", 6400, 100, new Vector2(836f, 0f)), 6400, false))
        {
            Hint(6400, CancelIcon, -55.9f, 18.1f);
            bool pc = Util.IsGooglePlayGamesPC();
            SetActionButtonCursor(6450, m_spriteMap[6400].Node, pc ? -1.125f : 6f, pc ? -47.625f : -48.75f);
        }
        if (Visible(SetPackedTexture(0, t, "interface", "action_data", 9000, 100, new Vector2(790f, 337f)), 9000, false))
        {
            Hint(9000, DataIcon, -66f, -15f);
            bool pc = Util.IsGooglePlayGamesPC();
            SetActionButtonCursor(9050, m_spriteMap[9000].Node, pc ? -1.125f : -1.65f, pc ? -0.75f : -0.8625f);
        }
        // The button reads as a decision only when there is a pick to confirm; CountStep later
        // sets the "next" picture for the result.
        if (Visible(SetPackedTexture(0, t, "interface", state == Pick ? "action_dicision" : "action_next", 9001, 100,
                new Vector2(830f, 432f)), 9001, false))
        {
            Hint(9001, SubmitIcon, -66f, -15f);
            SetActionButtonCursor(9051, m_spriteMap[9001].Node, -1.125f, -0.75f);
        }
        // On PC this sprite isn't made, and Button then finds no key 9002 and attaches nothing.
        if (!Util.IsGooglePlayGamesPC()
            && Visible(SetPackedTexture(0, t, "interface", "action_menu", 9002, 100, new Vector2(707.25f, 432f)), 9002, false))
            SetActionButtonCursor(9052, m_spriteMap[9002].Node, -1.125f, -0.75f);

        // Drawing order: names and votes above the chips, the cursor last.
        foreach (var (name, area) in m_textAreaMap)
            if (name.StartsWith("namelist", StringComparison.Ordinal) || name.StartsWith("tgtlist", StringComparison.Ordinal))
                ToTop(area.Root);
        if (m_spriteMap.TryGetValue(6000, out var cur)) ToTop(cur.Node);

        AttachPointer();
        isMouseEnable = true;
        isScreenEnd = false;
        isButtonEnable = true;
        time = 0f;
        return true;
    }

    /// <summary>
    /// Moves a node behind its last sibling in the order, so the latest call ends up on top: the
    /// text areas go first and the cursor after them. A node without a parent is left alone.
    /// </summary>
    private static void ToTop(Loopship.Core.Platform.SceneNode n)
    {
        var parent = n.Parent;
        if (parent is null) return;
        n.SiblingIndex = parent.Children.Count - 1;
    }

    /// <summary>Positions 1 and up of the candidate range are candidates; position 0 is the player's own row.</summary>
    private bool HasPickable() => ballot.maxKouho_s > 1;

    private void Hint(uint key, string action, float x, float y)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var h = new UIButtonSetting(s.Node);
        h.Initialize(action, m_scriptParser, x, y, 45f, 23f);
        _hints.Add(h);
    }

    /// <summary>
    /// Shows or hides a sprite just made, where a result of 1 counts as made. The return value lets
    /// callers add hints and cursors only to a sprite that exists.
    /// </summary>
    private bool Visible(int made, uint key, bool visible)
    {
        if (made != 1 || !m_spriteMap.TryGetValue(key, out var s)) return false;
        s.SetVisible(visible);
        return true;
    }

    /// <summary>
    /// Top-left point of a position's cell plus an offset. Position 8 is column 1, row 2, so it
    /// gives (280 + x, 152 + y).
    /// </summary>
    private static Vector2 Cell(int p, float x, float y) => new(280f * (p / 6) + x, 76f * (p % 6) + y);

    private Vector2 CursorAt() => new(280f * selectX + 64f, 76f * selectY + 74f);

    /// <summary>The shown name of a seat, typed names made safe for the markup of the text areas.</summary>
    public string NameOf(int seat)
    {
        var gd = mydata;
        if ((uint)seat >= (uint)gd.chara.Count) return "";
        // A seat is not a character id: the seat's entry gives the id, and the id gives the name.
        // An unknown seat, an id outside the table or a null name yields an empty string.
        int id = gd.chara[seat].id;
        string n = (uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name ?? "" : "";
        return TextArea.EscapePlayerText(n);
    }

    /// <summary>
    /// Builds the plates with keys of a base plus the position: 1000 chip, 2900 and 2950 marks,
    /// 3000 shade, 4000 role icon. AttachPointer finds them by the same sums. The bases 2900, 2950
    /// and 3000 lie only 50 apart, which is enough for the ballot's at most 16 seats.
    /// </summary>
    private void BuildChips(SaveDataManager.SaveDataFileImage img)
    {
        var gd = mydata;
        var t = transform;
        var f = gd.peopleFlg;
        var me = gd.chara.Count > 0 ? gd.chara[0] : null;
        string playerChip = "charaIndexK_0_" + img.pellColor.ToString(CultureInfo.InvariantCulture);
        m_resourceManager!.LoadTexture(playerChip);
        _playerChip = playerChip;
        for (int p = 0; p < ballot.idList.Count; p++)
        {
            int seat = ballot.idList[p];
            var c = gd.chara[seat];
            uint k = (uint)p;
            if (p == 0)
            {
                // Position 0 is seat 0, drawn from its own texture rather than the atlas, and it
                // gets no mark or shade.
                SetTexture(0, t, 1000, playerChip, new Vector2(65f, 74f));
                m_spriteMap[1000].SetVisible(true);
            }
            else
            {
                Visible(SetPackedTexture(0, t, Atlas, "charaIndex_" + c.id.ToString(CultureInfo.InvariantCulture), 1000 + k, 10,
                    Cell(p, 65f, 74f)), 1000 + k, true);
                // What the player knows outranks the scan record: with this mark shown, the human
                // mark is not tried.
                bool kelmir = me is not null && seat < me.knowledge.Count && me.knowledge[seat] == Setting.Yakuwari.y_Ravud;
                if (kelmir) Visible(SetPackedTexture(0, t, Atlas, "charaIndex_kelmir", 2900 + k, 10, Cell(p, 65f, 74f)), 2900 + k, true);
                else if (me is not null && me.i_yaku <= 2 && ScannedHuman(me, seat))
                    Visible(SetPackedTexture(0, t, Atlas, "charaIndex_human", 2950 + k, 10, Cell(p, 65f, 74f)), 2950 + k, true);
                if (!ballot.IsCandidatePosition(p))
                {
                    // Shades only non-candidates. Row 3 (cold-slept) is tested before row 2
                    // (attacked), so a seat in both shows blue; the missing and awake
                    // non-candidates get gray.
                    string shade = (f[3] & (1 << seat)) != 0 ? "charaIndex_blue" : (f[2] & (1 << seat)) != 0 ? "charaIndex_red" : "charaIndex_gray";
                    Visible(SetPackedTexture(0, t, Atlas, shade, 3000 + k, 10, Cell(p, 65f, 74f)), 3000 + k, true);
                }
            }
            if (c.p_yaku != (int)Setting.Yakuwari.y_Murabito
                && Visible(SetPackedTexture(0, t, Atlas, "icon_" + c.p_yaku.ToString(CultureInfo.InvariantCulture), 4000 + k, 10,
                    Cell(p, 69f, 103f)), 4000 + k, true))
                m_spriteMap[4000 + k].SetSize(0.45f);
        }
    }

    private string? _playerChip;

    /// <summary>
    /// Searches the records of all days for a byte whose low four bits are the seat and whose bit 4
    /// is clear. For seat 3, 0x03 matches and 0x13 does not.
    /// </summary>
    private static bool ScannedHuman(GameData.character me, int seat)
    {
        foreach (var day in me.yaku_rireki)
            foreach (byte b in day)
                if ((b & 0x0F) == seat && (b & 0x10) == 0) return true;
        return false;
    }

    // ---- pointer ----

    private void AttachPointer()
    {
        bool pc = Util.IsGooglePlayGamesPC();
        // Starts at 1, as the player's own row takes no pick. x and y are declared inside the
        // loop, so each handler keeps its own cell.
        for (int p = 1; p < ballot.idList.Count; p++)
        {
            if (!m_spriteMap.TryGetValue(1000 + (uint)p, out var chip)) continue;
            int x = p / 6, y = p % 6;
            var n = chip.Node;
            n.RaycastTarget = true;
            n.PointerEnter = _ => isOnPoint = true;
            n.PointerExit = _ => isOnPoint = false;
            // PC acts on the press, other platforms on the release; there EnterSelect also checks
            // isOnPoint, so letting go away from the chip does nothing.
            if (pc) n.PointerDown = _ => EnterSelect(x, y);
            else n.PointerUp = _ => EnterSelect(x, y);
        }
        // The marks, shades and icons lie over the chips. Left as raycast targets they could take
        // the press meant for the chip below.
        foreach (uint key in new uint[] { 2900, 2950, 3000, 4000 })
            for (int p = 0; p < ballot.idList.Count; p++)
                if (m_spriteMap.TryGetValue(key + (uint)p, out var s)) s.Node.RaycastTarget = false;
        // The cursor sits on the selected chip, which must still receive the second activation
        // that votes.
        if (m_spriteMap.TryGetValue(6000, out var cur)) cur.Node.RaycastTarget = false;
        Button(9000, 0, 9050);
        Button(9001, 1, 9051);
        Button(9002, 2, 9052);
        if (m_spriteMap.TryGetValue(6400, out var skip))
        {
            skip.Node.RaycastTarget = false;
            // A fully transparent child takes the presses instead of the skip picture, with an
            // area of its own: 165 by 75 times 4/3 is 220 by 100.
            var hit = new Loopship.Core.Platform.RectNode("btnSkipActionHitEvent")
            {
                Size = new Vector2(165f, 75f) * 4f / 3f,
                Color = new Loopship.Core.Platform.ColorF(1f, 1f, 1f, 0f),
                RaycastTarget = true,
            };
            skip.Node.AddChild(hit);
            hit.PointerDown = _ =>
            {
                if (!isMouseEnable) return;
                isSkip = true;
                SetActionButtonVisible(6450, true);
            };
            hit.PointerUp = _ =>
            {
                if (!isMouseEnable) return;
                isSkip = false;
                SetActionButtonVisible(6450, false);
            };
            // Leaving the area ends the fast pace as a release does, so it can't stay on after the
            // pointer slides off.
            hit.PointerExit = _ =>
            {
                if (!isMouseEnable) return;
                isSkip = isOnPoint = isOnPointAction = false;
                SetActionButtonVisible(6450, false);
            };
            hit.PointerEnter = _ => isOnPointAction = true;
        }
    }

    private void Button(uint key, int which, uint cursor)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var n = s.Node;
        n.RaycastTarget = true;
        if (Util.IsGooglePlayGamesPC()) n.PointerDown = _ => EnterActionButton(which);
        else n.PointerUp = _ => EnterActionButton(which);
        n.PointerEnter = _ =>
        {
            isOnPointAction = true;
            SetActionButtonVisible(cursor, true);
        };
        n.PointerExit = _ =>
        {
            isOnPointAction = false;
            SetActionButtonVisible(cursor, false);
        };
    }

    /// <summary>An action button's request: 0 data, 1 decision, 2 menu.</summary>
    public void EnterActionButton(int which)
    {
        if (!isMouseEnable || !isButtonEnable || (!Util.IsGooglePlayGamesPC() && !isOnPointAction)) return;
        switch (which)
        {
            case 0: isData = true; break;
            case 1:
                // Returns before the buttons are locked: a decision refused here leaves no request
                // behind that would unlock them again.
                if (!DecisionArmed) return;
                isDicision = true;
                break;
            case 2: isMenu = true; break;
            default: return;
        }
        // Locked until PickOrWatch or TakeDecision consumes the request and sets this back to
        // true.
        isButtonEnable = false;
    }

    /// <summary>A chip was activated: the first activation selects it, a second on the selected chip votes.</summary>
    public void EnterSelect(int x, int y)
    {
        if (!isMouseEnable || state != Pick || (!Util.IsGooglePlayGamesPC() && !isOnPoint)) return;
        if (6 * x + y != selectTgt) SelectTarget(x, y);
        else if (DecisionArmed) isDicision = true;
    }

    public void SelectTarget(int x, int y)
    {
        if (!isMouseEnable || state != Pick) return;
        isOnPoint = true;
        int t = 6 * x + y;
        // Refuses the player's row, cells past the candidates and the current choice, so the
        // cursor moves and sounds only on a real change.
        if (t == 0 || t >= ballot.maxKouho_s || t == selectTgt || !ballot.IsCandidatePosition(t)) return;
        selectX = x;
        selectY = y;
        selectTgt = t;
        MoveCursor();
    }

    private void MoveCursor()
    {
        if (m_spriteMap.TryGetValue(6000, out var cur)) cur.SetDisplayOffset(CursorAt());
        PlaySe("se_cursormove", 1f);
    }

    private void PlaySe(string name, float volume) => m_scriptParser?.m_soundManager?.PlaySe(name, volume);

    // ---- casting with its display ----

    /// <summary>Casts the vote of the voter at the ballot's turn for a position and shows it. False when refused.</summary>
    public bool SetHyo(int position)
    {
        // Read before the cast, because a successful ballot.SetHyo advances nowPlayer and the line
        // belongs to the voter who has just voted.
        int voter = ballot.nowPlayer;
        if (!ballot.SetHyo(position)) return false;
        PlaySe("se_cancel", 0.7f);
        ShowVote(voter, position);
        return true;
    }

    /// <summary>
    /// Appends the vote to the voter's column. The line falls on the right plate only because the
    /// voters come in position order, each adding exactly one line.
    /// </summary>
    private void ShowVote(int voterPosition, int position)
    {
        int column = voterPosition / 6;
        if ((uint)column < (uint)targetList.Count)
        {
            _line.Clear();
            _line.Append(targetList[column]).Append('→').Append(NameOf(ballot.SeatAt(position))).Append('\n');
            targetList[column] = _line.ToString();
            SetText(ColumnName(column), targetList[column], true, false);
        }
        ShowCount(position);
    }

    private void ShowAbstention(int voterPosition)
    {
        int column = voterPosition / 6;
        if ((uint)column >= (uint)targetList.Count) return;
        targetList[column] += "\n";
        SetText(ColumnName(column), targetList[column], true, false);
    }

    // The names a vote looks up as it is shown, made once: the vote columns' text areas and the count pictures.
    private static readonly string[] s_columnNames = Enumerable.Range(0, 4).Select(c => "tgtlist" + c.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] s_numberPictures = Enumerable.Range(0, 15).Select(n => "vote_number" + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string ColumnName(int column)
        => (uint)column < (uint)s_columnNames.Length ? s_columnNames[column] : "tgtlist" + column.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows a candidate's votes so far. The count is held to 1 to 14 to stay within the pictures
    /// named above; the first vote makes the sprite and later ones only change its picture.
    /// </summary>
    private void ShowCount(int position)
    {
        int n = Math.Clamp(ballot.hyoList[position], 1, 14);
        string pic = s_numberPictures[n];
        uint key = 5000 + (uint)position;
        if (m_spriteMap.ContainsKey(key)) ChangePackedTexture(Atlas, pic, key);
        else Visible(SetPackedTexture(0, transform, Atlas, pic, key, 10, Cell(position, 275f, 88f)), key, true);
    }

    /// <summary>One computer vote (or abstention) of the voter at the ballot's turn, shown.</summary>
    public void ComputerStep()
    {
        int voter = ballot.nowPlayer;
        PlaySe("se_countup", 0.7f);
        // Goes through this class's SetHyo, not the ballot's ComputerVote, so that the vote is
        // also displayed.
        int p = ballot.ComputerChoice();
        if (p >= 0 && SetHyo(p)) return;
        // Passing the turn is essential here: without it nowPlayer would stand still and each
        // counting step would ask the same voter again.
        ballot.Abstain();
        ShowAbstention(voter);
    }

    private void ShowTally()
    {
        // Tally also sets nowPlayer to maxTohyo_s + 1, which sends the next counting step on to
        // the result.
        ballot.Tally();
        PlaySe("se_countend", 1f);
        var list = ballot.selectedList;
        if (list.Count == 1)
        {
            Visible(SetPackedTexture(0, transform, Atlas, "vote_cold", 6100, 100, Cell(list[0], 64f, 73f)), 6100, true);
            return;
        }
        // No revote marks when the same candidates tie again, unless they are everyone awake. If
        // seats 2 and 5 were the candidates and tie while others are awake, nothing is marked.
        bool sameAgain = ballot.reitoKouho == ballot.Candidates && ballot.reitoKouho != mydata.peopleFlg[0];
        if (sameAgain) return;
        for (int k = 0; k < list.Count; k++)
            Visible(SetPackedTexture(0, transform, Atlas, "vote_revote", 6200 + (uint)k, 10, Cell(list[k], 64f, 73f)), 6200 + (uint)k, true);
    }

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Hides the cursor and the buttons each frame; the state below shows its own again. A
        // frame that returns early therefore leaves them hidden.
        SetActionButtonVisible(6000, false);
        SetActionButtonVisible(6400, false);
        SetActionButtonVisible(9000, false);
        SetActionButtonVisible(9001, false);
        SetActionButtonVisible(9002, false);
        _covered = covered;
        var sp = m_scriptParser;
        // While covered or with scripts queued the ballot stands still: no input is read and the
        // counting time doesn't advance.
        if (covered || sp is null || sp.scriptQueue.Count != 0)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        var input = controllerContext;
        bool dataOpen = (mydata.baseData.sce_all_flg & GameData.saf_DataOpen) != 0;
        switch (state)
        {
            case Pick:
            case Watch:
                SetActionButtonVisible(6000, state == Pick);
                if (dataOpen) SetActionButtonVisible(9000, true);
                SetActionButtonVisible(9001, true);
                SetActionButtonVisible(9002, true);
                ListStands();
                PickOrWatch(input, dataOpen);
                break;
            case Counting:
                CountStep(FrameClock.DeltaTime, input);
                break;
            case Result:
                SetActionButtonVisible(9001, true);
                if (DecisionPressed(input, 0) || TakeDecision()) Close();
                break;
        }
        isMouseEnable = !isScreenEnd;
        return true;
    }

    private static bool Pressed(IControllerInput? input, int key) => input?.IsButtonPressed(key) ?? false;

    /// <summary>
    /// Consumes a pointer decision so that it counts once, and unlocks the buttons.
    /// </summary>
    private bool TakeDecision()
    {
        if (!isDicision) return false;
        isDicision = false;
        isButtonEnable = true;
        return true;
    }

    /// <summary>
    /// Handles one action per frame, in this order: cursor move, data, decision, menu, then the
    /// panels. Each returns, so a lower one is not read in the same frame.
    /// </summary>
    private void PickOrWatch(IControllerInput? input, bool dataOpen)
    {
        var sp = m_scriptParser!;
        var cc = input as ControllerContext;
        if (state == Pick && MoveByKeys(input)) return;
        if (Pressed(input, 2) || isData)
        {
            // Cleared even when the notebook isn't open to the player yet; otherwise the buttons
            // would remain locked.
            isData = false;
            isButtonEnable = true;
            if (dataOpen) Loopship.Screens.Notebook.Notebook.Enter(sp, new uint[] { Layer });
            return;
        }
        if (DecisionPressed(input, 0) || TakeDecision())
        {
            PlaySe("se_select", 1f);
            ChangePackedTexture(Atlas, "vote_title_nowVoting", 100);
            if (state == Pick)
            {
                sp.m_soundManager?.FadeBgm(-1f, 0.4f, 0.25f, false, -1);
                // The turn is still at position 0 here, so this casts the player's own vote.
                // Counting then carries on from position 1.
                SetHyo(selectTgt);
            }
            state = Counting;
            time = 0f;
            return;
        }
        if (Pressed(input, 6) || isMenu)
        {
            isMenu = false;
            isButtonEnable = true;
            Loopship.Screens.Menu.GameMenuScreen.Open(sp, new uint[] { Layer });
            return;
        }
        if (sp.scriptWarikomi is not null) return;
        // The message log opens on a different swipe by state: the multi-touch one while picking,
        // the single one while watching.
        bool multiDown = cc?.IsTouchMultiSwipeDOWN() ?? false;
        bool oneDown = cc?.IsTouchSwipeDOWN() ?? false;
        if (Pressed(input, 4) || (cc?.IsTouchMultiSwipeLEFT() ?? false)) InGamePages.OpenPanel(sp, Setting.Screen.s_Info, input);
        else if (Pressed(input, 5) || (cc?.IsTouchMultiSwipeRIGHT() ?? false)) InGamePages.OpenPanel(sp, Setting.Screen.s_InfoR, input);
        else if (Pressed(input, 11) || (state == Pick ? multiDown : oneDown))
        {
            if (ScreenFactory.IsRegistered(Setting.Screen.s_MessageLog)) PlaySe("se_select", 1f);
            InGamePages.OpenPanel(sp, Setting.Screen.s_MessageLog, input);
        }
    }

    /// <summary>Cursor keys in the candidate grid; true when a move was read this frame.</summary>
    private bool MoveByKeys(IControllerInput? input)
    {
        int lr = Util.IsMenuLeftRight(input, 30, 8), ud = Util.IsMenuUpDown(input, 30, 8);
        if (lr == 0 && ud == 0) return false;
        int before = selectTgt;
        int n = ballot.maxKouho_s;
        int t = selectTgt;
        // Repeats the same step until the cursor stands on a candidate, which makes it skip the
        // player's row: down from the foot of a lone full column gives 0, then 1. The limit of 64
        // ends the search if no cell fits.
        for (int guard = 0; guard < 64; guard++)
        {
            selectX = (selectX + lr + maxX) % maxX;
            selectY = (selectY + ud + maxY) % maxY;
            t = 6 * selectX + selectY;
            if (t >= n)
            {
                // The last column may be short, so a cell past the end becomes the last candidate.
                // With 8 positions, right from 5 gives 11, which becomes 7 at column 1, row 1.
                t = n - 1;
                selectX = maxX - 1;
                selectY = t % 6;
            }
            if (lr != 0 && t == 0)
            {
                // A sideways move onto the player's row goes to position 1. Repeating the step
                // instead would, with two columns, lead from 6 to 0 and back to 6.
                t = 1;
                selectX = 0;
                selectY = 1;
            }
            if (t != 0 && t < n) break;
        }
        if (t == 0 || t >= n)
        {
            // no position to stand on: stay where the cursor was
            selectX = before / 6;
            selectY = before % 6;
            return true;
        }
        if (t != before)
        {
            selectTgt = t;
            MoveCursor();
        }
        return true;
    }

    private void CountStep(float dt, IControllerInput? input)
    {
        float v = (input?.IsButtonDown(1) ?? false) || isSkip ? FastPace : Pace;
        time += dt;
        if (ballot.nowPlayer <= ballot.maxTohyo_s) SetActionButtonVisible(6400, true);
        // At most one step runs per frame, and whole intervals beyond it are dropped: 1.0 s at the
        // normal pace gives one vote and leaves about 0.3 s. Time already gathered counts when the
        // pace changes, so pressing skip at 0.2 s steps at once.
        if (time < v) return;
        while (time >= v) time -= v;
        // The turn counter alone picks the step. With maxTohyo_s at 5, turns up to 4 vote, 5 shows
        // the tally and 6 moves on to the result.
        if (ballot.nowPlayer < ballot.maxTohyo_s) ComputerStep();
        else if (ballot.nowPlayer == ballot.maxTohyo_s) ShowTally();
        else
        {
            m_scriptParser?.m_soundManager?.FadeBgm(-1f, 1f, 0.5f, false, -1);
            ChangePackedTexture(Atlas, "vote_title_voted", 100);
            ChangePackedTexture("interface", "action_next", 9001);
            state = Result;
        }
    }

    private void Close()
    {
        // Guards against a second go-ahead while the fade runs, which would apply the decision and
        // queue the scripts again.
        if (isScreenEnd) return;
        var sp = m_scriptParser!;
        PlaySe("se_select", 1f);
        // Sets the next game state and candidate row before the script below is queued, as
        // ScenarioEngine.MyStart runs in it and should meet the new state.
        ballot.Decide();
        var gd = mydata;
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, 20, true);
            sp.SetScreen(Setting.Screen.s_Interface, 50, true);
            ScenarioEngine.MyStart();
            gd.forwardNext = true;
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        // The number 50001 ties this fade to the WaitFade below.
        sp.SetFadeScreen(new[] { Layer }, 50001, 0.25f, 0, false, true, true);
        var rs = m_resourceManager;
        sp.AddScript(_ =>
        {
            rs?.UnloadTexture(Atlas);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.WaitFade(new uint[] { 50001 }, true, true);
        // MyUpdate derives isMouseEnable from this flag each frame; clearing only isMouseEnable
        // would last until the next update.
        isScreenEnd = true;
        isMouseEnable = false;
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        // Releases the player's chip texture loaded in BuildChips. The field is null if that was
        // never reached and is cleared here, so a repeated call unloads nothing twice.
        if (_playerChip is not null) m_resourceManager?.UnloadTexture(_playerChip);
        _playerChip = null;
        return true;
    }
}
