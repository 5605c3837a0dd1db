using System.Numerics;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// The notebook's role marks over the pack's own pictures at every place its pages lay them (authoring units, 4/3 of a
/// pixel): a results row's person under the row above, a claimer at the left, the log's speaker with the claimed and
/// the true role, a vote plate; each with the state rings those pages lay over the portrait or plate. The mark's lit
/// pixels cross no frame's rim, its own portrait's included; moved up or left onto a rim, it is counted.
/// </summary>
public sealed class RoleMarkRimTests
{
    private static readonly ITextMeasurer Measurer = new FixedTextMeasurer();

    private const float U = 4f / 3f;

    [Theory]
    [InlineData("results row", "", 0f, 0f, 0)]
    [InlineData("results row", "charaTelling_blue", 0f, 0f, 0)]
    [InlineData("results row", "charaTelling_red", 0f, 0f, 0)]
    [InlineData("results row", "above charaTelling_blue", 0f, 0f, 0)]
    [InlineData("results row", "", 0f, -8f, 1)]
    [InlineData("results row", "charaTelling_blue", 0f, -4f, 1)]
    [InlineData("claimer", "", 0f, 0f, 0)]
    [InlineData("claimer", "charaTelling_blue", 0f, 0f, 0)]
    [InlineData("claimer", "charaTelling_red", 0f, 0f, 0)]
    [InlineData("claimer", "charaTelling_blue", -6f, 0f, 1)]
    [InlineData("log claimed", "", 0f, 0f, 0)]
    [InlineData("log claimed", "", -8f, -8f, 1)]
    [InlineData("log true", "", 0f, 0f, 0)]
    [InlineData("log true", "", 0f, 4f, 1)]
    [InlineData("vote", "", 0f, 0f, 0)]
    [InlineData("vote", "charaIndex_blue", 0f, 0f, 0)]
    [InlineData("vote", "charaIndex_red", 0f, 0f, 0)]
    [InlineData("vote", "charaIndex_gray", 0f, 0f, 0)]
    // The vote plate fills its picture from the cell's corner: the mark sits 15 pixels right of the plate's left rim.
    [InlineData("vote", "charaIndex_blue", -15f, 0f, 1)]
    [InlineData("vote", "", -15f, 0f, 1)]
    public void A_role_mark_crosses_no_frames_rim(string place, string ring, float dx, float dy, int offenders)
    {
        var scene = new Scene(Measurer);
        var layer = scene.CreateLayer("DataEngineerScreenCanvas45001", 0);
        float markSide = Loopship.Config.InterfaceAtlasLayout.NotebookRoleMarkSize * 0.45f;
        (float X, float Y) card, mark;
        string atlas = "interface", picture = "charaTelling_2";
        switch (place)
        {
            case "results row":
                // The fifth row (q = 4) under the fourth.
                Picture(layer, "interface", "charaTelling_1", 272f * U, (99f + 67f * 3) * U);
                if (ring.StartsWith("above ", StringComparison.Ordinal)) Picture(layer, "data_all", ring[6..], 272f * U, (99f + 67f * 3) * U);
                card = (272f, 99f + 67f * 4);
                mark = (277f, 91f + 67f * 4);
                break;
            case "claimer":
                card = (81f, 139f + 92f);
                mark = (76f, 133f + 92f);
                break;
            case "log claimed" or "log true":
                card = (100f, 90f + 55f * 2);
                mark = (96f, (place == "log true" ? 118f : 83f) + 55f * 2);
                break;
            default:
                card = (69.75f + 280f, 80.25f + 76f * 4);
                mark = (69f + 280f, 103f + 76f * 4);
                atlas = "data_vote";
                picture = "charaIndex_2";
                break;
        }
        Picture(layer, atlas, picture, card.X * U, card.Y * U);
        if (ring.Length > 0 && !ring.StartsWith("above ", StringComparison.Ordinal))
            Picture(layer, atlas == "data_vote" ? "data_vote" : "data_all", ring, card.X * U, card.Y * U);
        Picture(layer, "data_all", "icon_2", mark.X * U + dx, mark.Y * U + dy, new Vector2(markSide, markSide));

        var audit = new DrawnLayoutAudit(Measurer, new PackPictures(1)) { RoleMarkRims = true };
        var frame = new DrawList();
        for (int read = 0; read < 2; read++)
        {
            scene.BuildDrawList(frame);
            audit.Look(frame, () => place);
        }
        // Moved onto a rim, the mark may lie on both a portrait's and its ring's.
        Assert.True(offenders == 0 ? audit.Count == 0 : audit.Count >= offenders, audit.Report());
    }

    private static void Picture(SceneLayer layer, string atlas, string sprite, float x, float y, Vector2? size = null)
    {
        Assert.True(Loopship.Config.InterfaceAtlasLayout.TryGet(atlas, out var a), atlas);
        Assert.True(a.TryGet(sprite, out var r), atlas + "/" + sprite);
        layer.Root.AddChild(new ImageNode(sprite)
        {
            Texture = atlas, Source = new RectF(r.X, r.Y, r.W, r.H), Position = new Vector2(x, y), Size = size ?? new Vector2(r.W, r.H),
        });
    }
}
