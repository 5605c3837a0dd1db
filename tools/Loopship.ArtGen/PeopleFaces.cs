using SkiaSharp;

namespace Loopship.ArtGen;

/// <summary>
/// A face's expression. Calm is the body's own face; a portrait's expression numbers 1 to 7 each draw one of the others,
/// as <see cref="PeopleFaces.OfExpression"/> says for that person. Sly is the Kelmir unmasked (the shade, the red
/// eyes); Knowing the same smirk on a plain face; Wistful a small closed smile under soft, lifted brows, which reads
/// both as relief at a hard-won end and as a brave face on a loss. Asleep is the face of the cold-sleep pods.
/// </summary>
public enum Face
{
    Calm = 0, Smile = 1, Serious = 2, Sad = 3, Pained = 4, Angry = 5, Surprised = 6, Sly = 7, Asleep = 8,
    Worried = 9, Grave = 10, Firm = 11, Glad = 12, Knowing = 13, Wistful = 14,
}

/// <summary>
/// The features that change with the expression: eyes, brows, mouth, cheeks, a tear or a drop. They keep to
/// <see cref="People.FaceBox"/>, so a face picture cut from that box and laid over the body joins it without a seam.
/// </summary>
internal static class PeopleFaces
{
    private const float EyeY = 252, EyeDx = 44, BrowY = 208, MouthY = 308;

    /// <summary>
    /// What the expression numbers mean to most people, read from the lines that use them: 1 a smile, 2 a serious
    /// look, 3 a worried one, 4 a grave one (doubts, bad news), 5 a firm one (a plain statement, a decision, a win
    /// taken calmly), 6 a glad one and 7 the Kelmir unmasked, the face of the reveals.
    /// </summary>
    private static readonly Face[] s_expressions = [Face.Calm, Face.Smile, Face.Serious, Face.Worried, Face.Grave, Face.Firm, Face.Glad, Face.Sly];

    /// <summary>
    /// Where a person's lines give a number another meaning: (character id, number, face). A number whose lines run
    /// from a win to a loss ("We did it, {0}." and "So this is how it ends for me...") is drawn wistful, which reads on
    /// both; one whose lines are plain statements on both sides, firm.
    /// </summary>
    private static readonly (int Id, int Number, Face Face)[] s_ownExpressions =
    [
        (1, 1, Face.Wistful),    // Vesa's 1: "We did it, {0}. We make a good team.", "Tell me that part was real.", "So it was you. All this time."
        (1, 2, Face.Glad),       // Vesa's 2: the one warm promise she gives in her fifth event
        (1, 3, Face.Serious),    // Vesa's 3: the blunt lines ("Back off", "Nice try", "Careful is how you get home")
        (1, 6, Face.Wistful),    // Vesa's 6: "We did it. It's over.", "I walked the hull with you, and all the while..."
        (2, 4, Face.Surprised),  // Iko's 4: "You're scaring me.", "Calder! You can't just say that", "all gone. How could this happen?"
        (2, 6, Face.Wistful),    // Iko's 6: the quiet lines of her third event ("I care that you're here", "That scares me more")
        (2, 7, Face.Wistful),    // Iko's 7: "Will you listen, {0}?", "I wanted to see this with you", as well as her unmasking
        (3, 1, Face.Firm),       // Dovan's 1: his plain questions and orders ("Answer me. Hunt it, or spare it?")
        (3, 3, Face.Wistful),    // Dovan's 3: "I have watched this ship lose the same fight more times than I can write down."
        (3, 4, Face.Wistful),    // Dovan's 4: "We won. The Kelmir are gone and the crew is still breathing." and the lines of a loss
        (3, 5, Face.Wistful),    // Dovan's 5: "You made this loop worth remembering.", "You still came to see me, {0}? Even now?"
        (3, 6, Face.Firm),       // Dovan's 6: "Noted. I'll remember who asked us to wait", "Every loop I trust no one."
        (3, 7, Face.Knowing),    // Dovan's 7: "Sit. I want to show you something I've never shown anyone." as well as the unmasking
        (4, 1, Face.Firm),       // Fenna's 1: the watch officer's rebukes ("Without logging it. Again. I will be filing a report.")
        (4, 4, Face.Firm),       // Fenna's 4: "That's a lie!" and "Thank you for coming, {0}. It helps more than you know."
        (4, 6, Face.Wistful),    // Fenna's 6: "We did it. It's over." and "I am not afraid of the dark. Only of it being the last thing I see."
        (4, 7, Face.Wistful),    // Fenna's 7: "...So you found me.", "Why does it not feel like winning?"
        (5, 2, Face.Wistful),    // Drethmoor's 2: "I have lived long enough.", "Ha ha! Did you hear that? She said yes!"
        (5, 3, Face.Firm),       // Drethmoor's 3: "Whoever did this will answer to me.", "Let them! Let the whole ship hear it!"
        (5, 4, Face.Wistful),    // Drethmoor's 4: "Fenna. It's over. We made it, the both of us." and "So this is how it ends for me..."
        (6, 3, Face.Knowing),    // Wylo's 3: the cocky grin ("A bet? Now you're speaking my language", "I'm cooking")
        (6, 4, Face.Knowing),    // Wylo's 4: "You bet, you lose. Pay up"
        (6, 7, Face.Knowing),    // Wylo's 7: "Crate. I like it. Honest.", no red eyes there
        (7, 3, Face.Serious),    // Quorl's 3: "Begging won't change anything", "Whatever happens in the next loop, I'll remember this."
        (7, 4, Face.Firm),       // Quorl's 4: "We made it. The crew held, and so did you." and "So this is how it ends for me..."
        (7, 6, Face.Wistful),    // Quorl's 6: "It's over, {0}. We won." and "Everyone I get close to, I lose by morning."
        (8, 1, Face.Wistful),    // Pyrel's 1: "I'll cook you something special next loop." and "So this is how it ends for me..."
        (8, 4, Face.Surprised),  // Pyrel's 4: the eager, lively lines
        (8, 6, Face.Surprised),  // Pyrel's 6: "Nooo, it's not me!", "{0} is gone. I can't believe it.", "We did it."
        (8, 7, Face.Wistful),    // Pyrel's 7: "I keep asking myself if I should have said something right then."
        (9, 1, Face.Knowing),    // Calder's 1: "Kind of you. Wrong, but kind.", "Polite to the end, this ship."
        (9, 3, Face.Knowing),    // Calder's 3: "You again. The stars don't change, but you do. Sit."
        (9, 4, Face.Wistful),    // Calder's 4: "Thank you for staying to the end.", "That's the kindest thing anyone has promised me."
        (9, 6, Face.Wistful),    // Calder's 6: "I remember every loop. That's rather the problem.", "It's over, {0}. We won."
        (10, 1, Face.Wistful),   // Ardo's 1: "The show was never for the audience.", "We did it. It's over."
        (10, 3, Face.Wistful),   // Ardo's 3: "And every loop, I'm afraid it will be the last show.", "Good night, LuNet."
        (10, 7, Face.Knowing),   // Ardo's 7: "Ha! Now that's an audience worth landing for." as well as the showman's unmasking: a grin, no red eyes
        (11, 4, Face.Wistful),   // Miro's 4: "this is the first one we've won together" and "So this is how it ends for me..."
        (11, 6, Face.Wistful),   // Miro's 6: "The ship is quiet now. Quieter than I ever wanted.", "I couldn't have done it without you."
        (11, 7, Face.Wistful),   // Miro's 7: "Don't let go of my hand.", "Stay on my side next time too", the crew's win and the reveal
        (12, 1, Face.Wistful),   // Nirel's 1: "You did well." and "So this is how it ends for me..."
        (12, 3, Face.Firm),      // Nirel's 3: "I'm against it.", "We did it. It's over."
        (12, 4, Face.Surprised), // Nirel's 4: a child's outbursts ("Waah, not so loud!", "That's so sad!")
        (13, 4, Face.Wistful),   // LuNet's 4: "We did it, {0}. We make a good team." and "So this is how it ends for me..."
        (13, 6, Face.Wistful),   // LuNet's 6: "I'm glad you were with us." and "you saw me today, didn't you? On my knees"
        (14, 1, Face.Knowing),   // Telvari's 1: the cadet's curt confidence ("Nice try", "Back off")
        (14, 3, Face.Firm),      // Telvari's 3: "So we won, {0}." and "{0} is gone. They'll pay for that."
        (14, 6, Face.Firm),      // Telvari's 6: "It's over, {0}. We won." and "So this is how it ends for me..."
    ];

    /// <summary>The face a person's expression number shows (0 the body's own, calm face).</summary>
    public static Face OfExpression(int id, int number)
    {
        if (number <= 0) return Face.Calm;
        foreach (var own in s_ownExpressions)
            if (own.Id == id && own.Number == number) return own.Face;
        return number < s_expressions.Length ? s_expressions[number] : (Face)number;
    }

    public static void Draw(SKCanvas c, PersonLook look, Face face)
    {
        var ink = look.Line;
        float eyeW = 23 * look.EyeSize, eyeH = 20 * look.EyeSize;
        switch (face)
        {
            case Face.Calm:
                Eyes(c, look, eyeW, eyeH, lid: 0.03f, iris: 1f);
                Brows(c, look, -2, -4);
                Mouth(c, ink, MouthKind.Soft, look);
                break;
            case Face.Smile:
                HappyEyes(c, ink, eyeW);
                Brows(c, look, -6, -4);
                Blush(c, look, 0.55f);
                Mouth(c, ink, MouthKind.Open, look);
                break;
            case Face.Serious:
                Eyes(c, look, eyeW, eyeH, lid: 0.38f, iris: 0.95f);
                Brows(c, look, 6, -2);
                Mouth(c, ink, MouthKind.Flat, look);
                break;
            case Face.Sad:
                Eyes(c, look, eyeW, eyeH, lid: 0.45f, iris: 0.95f, lookDown: true);
                Brows(c, look, -10, 8);
                Mouth(c, ink, MouthKind.Frown, look);
                Tear(c, look);
                break;
            case Face.Pained:
                SqueezedEyes(c, ink, eyeW);
                Brows(c, look, -12, 10);
                Mouth(c, ink, MouthKind.Grit, look);
                Drop(c);
                break;
            case Face.Angry:
                Eyes(c, look, eyeW, eyeH, lid: 0.3f, iris: 0.8f);
                Brows(c, look, 16, -10, heavy: true);
                Mouth(c, ink, MouthKind.Shout, look);
                break;
            case Face.Surprised:
                Eyes(c, look, eyeW * 1.08f, eyeH * 1.2f, lid: 0f, iris: 0.62f);
                Brows(c, look, -16, -14);
                Mouth(c, ink, MouthKind.O, look);
                break;
            case Face.Sly:
                Shade(c, look);
                Eyes(c, look, eyeW, eyeH, lid: 0.5f, iris: 0.85f, glow: true);
                Brows(c, look, 10, -14);
                Mouth(c, ink, MouthKind.Smirk, look);
                break;
            case Face.Worried:
                Eyes(c, look, eyeW, eyeH, lid: 0.28f, iris: 0.95f, lookDown: true);
                Brows(c, look, -10, 6);
                Mouth(c, ink, MouthKind.Frown, look);
                break;
            case Face.Grave:
                Eyes(c, look, eyeW, eyeH, lid: 0.34f, iris: 0.92f, lookDown: true);
                Brows(c, look, 10, 6, heavy: true);
                Mouth(c, ink, MouthKind.Tight, look);
                break;
            case Face.Firm:
                Eyes(c, look, eyeW, eyeH, lid: 0.14f, iris: 0.9f);
                Brows(c, look, 10, -8);
                Mouth(c, ink, MouthKind.Set, look);
                break;
            case Face.Glad:
                Eyes(c, look, eyeW, eyeH * 1.05f, lid: 0f, iris: 0.95f);
                Brows(c, look, -8, -8);
                Blush(c, look, 0.35f);
                Mouth(c, ink, MouthKind.Open, look);
                break;
            case Face.Wistful:
                Eyes(c, look, eyeW, eyeH, lid: 0.3f, iris: 0.95f);
                Brows(c, look, -8, 3);
                Mouth(c, ink, MouthKind.Gentle, look);
                break;
            case Face.Knowing:
                Eyes(c, look, eyeW, eyeH, lid: 0.3f, iris: 0.9f);
                Brows(c, look, 4, -10);
                Mouth(c, ink, MouthKind.Smirk, look);
                break;
            case Face.Asleep:
                ClosedEyes(c, ink, eyeW);
                Brows(c, look, -2, 2);
                Mouth(c, ink, MouthKind.Soft, look);
                break;
        }
    }

    // ---- eyes

    private static void Eyes(SKCanvas c, PersonLook look, float w, float h, float lid, float iris, bool lookDown = false, bool glow = false)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float cx = 300 + side * EyeDx, cy = EyeY;
            var white = new SKRect(cx - w, cy - h, cx + w, cy + h);
            // Lashes: the upper lid's line, heavier at the outer corner. Under a lid the line's crown lies on the lid's
            // edge (a curve's crown is halfway to its control point).
            float top = cy - h + 2 * h * lid;
            float corner = cy + (lid > 0 ? -h * 0.1f + 2 * h * lid * 0.4f : 0);
            using var line = new SKPath();
            line.MoveTo(cx - w - 3, corner);
            line.QuadTo(cx, lid > 0 ? 2 * (top - 1) - corner : top - h * 0.28f, cx + w + 3, corner);
            // What the lid leaves open: the eye's oval below the lashes' line. Nothing of the eye is drawn above it, so
            // no rim of its edge shows over the lashes.
            using var oval = new SKPath();
            oval.AddOval(white);
            using var below = new SKPath(line);
            below.LineTo(cx + w + 4, cy + h + 4);
            below.LineTo(cx - w - 4, cy + h + 4);
            below.Close();
            using var eye = lid > 0 ? oval.Op(below, SKPathOp.Intersect) ?? new SKPath(oval) : new SKPath(oval);
            using (var p = Fill(new SKColor(252, 250, 246))) c.DrawPath(eye, p);
            c.Save();
            c.ClipPath(eye, antialias: true);
            float ir = h * 0.95f * iris, iy = cy + (lookDown ? h * 0.25f : h * 0.08f);
            var irisCol = glow ? new SKColor(0xE8, 0x2A, 0x3C) : look.Eyes;
            using (var p = Fill(irisCol)) c.DrawOval(cx, iy, ir * 0.9f, ir, p);
            using (var p = Fill(AtlasArt.Darken(irisCol, 0.55f))) c.DrawOval(cx, iy - ir * 0.35f, ir * 0.9f, ir * 0.45f, p);
            using (var p = Fill(new SKColor(20, 18, 24))) c.DrawOval(cx, iy, ir * 0.42f, ir * 0.48f, p);
            using (var p = Fill(SKColors.White)) c.DrawCircle(cx - ir * 0.35f, iy - ir * 0.42f, ir * 0.26f, p);
            c.Restore();
            using var lash = Stroke(look.Line, 6.5f);
            c.DrawPath(line, lash);
            using var under = Stroke(look.Line.WithAlpha(150), 2.5f);
            c.DrawArc(new SKRect(cx - w * 0.8f, cy - h * 0.7f, cx + w * 0.8f, cy + h * 1.02f), 40, 100, false, under);
            if (look.Lashes)
                using (var l = Stroke(look.Line, 4.5f))
                    c.DrawLine(cx + side * (w + 1), cy - h * 0.15f + 2 * h * lid * 0.3f, cx + side * (w + 9), cy - h * 0.45f + 2 * h * lid * 0.3f, l);
        }
    }

    private static void HappyEyes(SKCanvas c, SKColor ink, float w)
    {
        using var p = Stroke(ink, 7);
        for (int side = -1; side <= 1; side += 2)
        {
            float cx = 300 + side * EyeDx;
            using var arc = new SKPath();
            arc.MoveTo(cx - w, EyeY + 6);
            arc.QuadTo(cx, EyeY - 22, cx + w, EyeY + 6);
            c.DrawPath(arc, p);
        }
    }

    private static void ClosedEyes(SKCanvas c, SKColor ink, float w)
    {
        using var p = Stroke(ink, 6);
        for (int side = -1; side <= 1; side += 2)
        {
            float cx = 300 + side * EyeDx;
            using var arc = new SKPath();
            arc.MoveTo(cx - w, EyeY);
            arc.QuadTo(cx, EyeY + 14, cx + w, EyeY);
            c.DrawPath(arc, p);
            c.DrawLine(cx + side * w, EyeY, cx + side * (w + 6), EyeY - 5, p);
        }
    }

    private static void SqueezedEyes(SKCanvas c, SKColor ink, float w)
    {
        using var p = Stroke(ink, 7);
        for (int side = -1; side <= 1; side += 2)
        {
            float cx = 300 + side * EyeDx;
            // Chevrons pointing to the nose.
            c.DrawLine(cx + side * w * 0.9f, EyeY - 12, cx - side * w * 0.7f, EyeY, p);
            c.DrawLine(cx - side * w * 0.7f, EyeY, cx + side * w * 0.9f, EyeY + 10, p);
        }
    }

    // ---- brows, mouth, cheeks

    /// <summary>Brows: the inner ends moved by <paramref name="inner"/> (down is positive), the outer by <paramref name="outer"/>.</summary>
    private static void Brows(SKCanvas c, PersonLook look, float inner, float outer, bool heavy = false)
    {
        using var p = Stroke(look.Brow, (heavy ? 11 : 8) * look.BrowWeight);
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = 300 + side * 18, x1 = 300 + side * 68;
            float y0 = BrowY + look.BrowLift + inner, y1 = BrowY + look.BrowLift + 4 + outer;
            using var b = new SKPath();
            b.MoveTo(x0, y0);
            b.QuadTo((x0 + x1) / 2, Math.Min(y0, y1) - 7, x1, y1);
            c.DrawPath(b, p);
        }
    }

    private enum MouthKind { Soft, Open, Flat, Frown, Grit, Shout, O, Smirk, Tight, Set, Gentle }

    private static void Mouth(SKCanvas c, SKColor ink, MouthKind kind, PersonLook look)
    {
        float y = MouthY + look.MouthDrop, w = 22 * look.MouthWidth;
        var inside = new SKColor(0x8A, 0x2E, 0x36);
        using var line = Stroke(ink, 5);
        switch (kind)
        {
            case MouthKind.Soft:
                Curve(c, line, w * 0.8f, y - 2, y + 7);
                break;
            case MouthKind.Gentle:
                // Closed, the corners lifted a little more than the calm mouth's: a small smile.
                Curve(c, line, w * 0.85f, y - 5, y + 9);
                break;
            case MouthKind.Flat:
                c.DrawLine(300 - w * 0.75f, y + 1, 300 + w * 0.75f, y + 1, line);
                break;
            case MouthKind.Tight:
                // Pressed shut, the corners drawn down.
                Curve(c, line, w * 0.6f, y + 5, y - 1);
                break;
            case MouthKind.Set:
                // Closed, straight and short: an earnest, settled mouth.
                c.DrawLine(300 - w * 0.6f, y + 1, 300 + w * 0.6f, y + 1, line);
                break;
            case MouthKind.Frown:
                Curve(c, line, w * 0.8f, y + 7, y - 6);
                break;
            case MouthKind.Open:
                {
                    using var m = new SKPath();
                    m.MoveTo(300 - w * 1.2f, y - 6);
                    m.QuadTo(300, y - 1, 300 + w * 1.2f, y - 6);
                    m.QuadTo(300 + w * 0.9f, y + 24, 300, y + 24);
                    m.QuadTo(300 - w * 0.9f, y + 24, 300 - w * 1.2f, y - 6);
                    m.Close();
                    using (var f = Fill(inside)) c.DrawPath(m, f);
                    c.Save();
                    c.ClipPath(m, antialias: true);
                    using (var f = Fill(new SKColor(0xE8, 0x7A, 0x80))) c.DrawOval(300, y + 24, w * 0.7f, 11, f);
                    c.Restore();
                    c.DrawPath(m, line);
                    break;
                }
            case MouthKind.Grit:
                {
                    var r = new SKRect(300 - w * 1.1f, y - 8, 300 + w * 1.1f, y + 12);
                    using (var f = Fill(new SKColor(250, 248, 244))) c.DrawRoundRect(r, 7, 7, f);
                    using var thin = Stroke(ink, 3);
                    c.DrawLine(r.Left + 3, y + 2, r.Right - 3, y + 2, thin);
                    for (int i = 1; i < 4; i++) c.DrawLine(r.Left + r.Width * i / 4, r.Top + 2, r.Left + r.Width * i / 4, r.Bottom - 2, thin);
                    c.DrawRoundRect(r, 7, 7, line);
                    break;
                }
            case MouthKind.Shout:
                {
                    // Wide open, the corners pulled down, both rows of teeth bared.
                    using var m = new SKPath();
                    m.MoveTo(300 - w * 1.3f, y + 10);
                    m.QuadTo(300, y - 18, 300 + w * 1.3f, y + 10);
                    m.QuadTo(300 + w * 0.9f, y + 30, 300, y + 30);
                    m.QuadTo(300 - w * 0.9f, y + 30, 300 - w * 1.3f, y + 10);
                    m.Close();
                    using (var f = Fill(inside)) c.DrawPath(m, f);
                    c.Save();
                    c.ClipPath(m, antialias: true);
                    using (var f = Fill(new SKColor(250, 248, 244)))
                    {
                        c.DrawRect(new SKRect(300 - w * 1.4f, y - 18, 300 + w * 1.4f, y + 3), f);
                        c.DrawRect(new SKRect(300 - w * 1.4f, y + 24, 300 + w * 1.4f, y + 32), f);
                    }
                    c.Restore();
                    using var thick = Stroke(ink, 6);
                    c.DrawPath(m, thick);
                    break;
                }
            case MouthKind.O:
                using (var f = Fill(inside)) c.DrawOval(300, y + 6, w * 0.45f, 12, f);
                c.DrawOval(300, y + 6, w * 0.45f, 12, line);
                break;
            case MouthKind.Smirk:
                {
                    using var m = new SKPath();
                    m.MoveTo(300 - w * 0.9f, y + 3);
                    m.QuadTo(300 + w * 0.2f, y + 8, 300 + w * 1.05f, y - 9);
                    c.DrawPath(m, line);
                    c.DrawLine(300 + w * 1.05f, y - 9, 300 + w * 1.2f, y - 4, line);
                    break;
                }
        }
    }

    /// <summary>A mouth's line: from one corner to the other across the face's middle, bent by the control point's height.</summary>
    private static void Curve(SKCanvas c, SKPaint line, float halfWidth, float cornerY, float controlY)
    {
        using var m = new SKPath();
        m.MoveTo(300 - halfWidth, cornerY);
        m.QuadTo(300, controlY, 300 + halfWidth, cornerY);
        c.DrawPath(m, line);
    }

    private static void Blush(SKCanvas c, PersonLook look, float strength)
    {
        using var p = Fill(new SKColor(0xF0, 0x70, 0x78, (byte)(110 * strength)));
        c.DrawOval(300 - 64, 290, 20, 9, p);
        c.DrawOval(300 + 64, 290, 20, 9, p);
    }

    private static void Tear(SKCanvas c, PersonLook look)
    {
        using var t = new SKPath();
        float x = 300 + EyeDx + 8, y = EyeY + 22;
        t.MoveTo(x, y);
        t.CubicTo(x + 9, y + 14, x + 7, y + 24, x, y + 24);
        t.CubicTo(x - 7, y + 24, x - 9, y + 14, x, y);
        using (var f = Fill(new SKColor(0x9F, 0xD6, 0xF4, 230))) c.DrawPath(t, f);
        using (var s = Stroke(new SKColor(0x3C, 0x7C, 0xB0), 2)) c.DrawPath(t, s);
    }

    private static void Drop(SKCanvas c)
    {
        using var t = new SKPath();
        float x = 358, y = 196;
        t.MoveTo(x, y);
        t.CubicTo(x + 10, y + 15, x + 8, y + 26, x, y + 26);
        t.CubicTo(x - 8, y + 26, x - 10, y + 15, x, y);
        using (var f = Fill(new SKColor(0xC8, 0xEA, 0xFA, 235))) c.DrawPath(t, f);
        using (var s = Stroke(new SKColor(0x4A, 0x8A, 0xC0), 2.5f)) c.DrawPath(t, s);
    }

    /// <summary>The dark across the upper face when the hidden side shows itself.</summary>
    private static void Shade(SKCanvas c, PersonLook look)
    {
        c.Save();
        c.ClipPath(People.HeadPath(look), antialias: true);
        var box = People.FaceBox;
        using var p = new SKPaint { IsAntialias = true };
        var dusk = new SKColor(0x30, 0x10, 0x30);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, box.Top), new SKPoint(0, box.Top + 120),
            [dusk.WithAlpha(0), dusk.WithAlpha(140), dusk.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        c.DrawRect(box, p);
        c.Restore();
    }

    internal static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    internal static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };
}
