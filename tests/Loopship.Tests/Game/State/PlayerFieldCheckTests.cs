/*
 * Pins the accepted range of single player fields in a save image: each case initialises an image,
 * writes one field, and counts any non-null result of GameData.CheckImage as a refusal.
 */
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Tests.Game.State;

public sealed class PlayerFieldCheckTests
{
    // field, value -> the image is refused
    [Theory]
    [InlineData("abil", 0, true)]
    [InlineData("abil", 1, false)]
    [InlineData("abil", 50, false)]
    [InlineData("abil", 51, true)]
    [InlineData("lv", 0, true)]
    [InlineData("lv", 266, false)]
    [InlineData("lv", 267, true)]
    [InlineData("sex", 2, false)]
    [InlineData("sex", 3, true)]
    [InlineData("colour", 11, false)]
    [InlineData("colour", 12, true)]
    [InlineData("exp", 9_999_999, false)]
    [InlineData("exp", 10_000_000, true)]
    public void The_players_fields_are_range_checked(string field, int value, bool refused)
    {
        var img = new SaveDataManager.SaveDataFileImage();
        img.Init();
        // The accepted rows also show that what Init leaves in the other fields passes, so a
        // refusal comes from the value written here.
        switch (field)
        {
            case "abil": img.pellAbil[4] = (byte)value; break;
            case "lv": img.pellLv = (ushort)value; break;
            case "sex": img.pellSex = (byte)value; break;
            case "colour": img.pellColor = (byte)value; break;
            default: img.pellExp = (uint)value; break;
        }
        Assert.Equal(refused, GameData.CheckImage(img) is not null);
    }
}
