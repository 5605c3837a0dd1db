namespace Loopship.Core.Platform;

/// <summary>
/// Pictures and sounds by asset name. A texture name is the file part of its configured path ("title/TitleBG" is asked
/// for as "TitleBG"). When the pack has no file for a name, the source asks its stand-in hook, which may make a picture
/// or a sound of its own; when that gives nothing too, the answer is null and the caller falls back (nothing throws).
/// </summary>
public interface IAssetSource
{
    ImageData? LoadTexture(string name);
    SoundData? LoadSound(string name);

    /// <summary>
    /// A data file of the pack by its path under the pack, with "/" between the parts ("text/Entity_ScreenText.json",
    /// "fonts/DejaVuSans.ttf"): the text tables and the fonts come this way, so a host or a test can supply every
    /// asset. Null when the pack has no such file or it cannot be read; nothing throws.
    /// </summary>
    byte[]? LoadData(string path) => null;

    /// <summary>
    /// The file of a sound in the pack, for a backend that streams it rather than take it decoded (music); null when the
    /// pack has no file for the name.
    /// </summary>
    string? SoundFile(string name) => null;

    /// <summary>The names of the sounds the pack has files for (each one <see cref="SoundFile"/> gives a file).</summary>
    IEnumerable<string> SoundFileNames => [];

    /// <summary>The pack has a file for the sound (whether or not it can be read: a backend falls back when not).</summary>
    bool HasSoundFile(string name) => SoundFile(name) is not null;

    /// <summary>Seconds of the sound <see cref="LoadSound"/> would give for a name; 0 when there is none.</summary>
    double SoundLength(string name) => LoadSound(name)?.Seconds ?? 0;

    /// <summary>Called for a texture name the pack lacks; null answers "none".</summary>
    Func<string, ImageData?>? TextureStandIn { get; set; }

    /// <summary>Called for a sound name the pack lacks; null answers "none".</summary>
    Func<string, SoundData?>? SoundStandIn { get; set; }

    /// <summary>
    /// The caller keeps no more of the picture it was given for the name (a backend uploaded it, or the game released
    /// it): a source that keeps pictures of its own lets that one go. A later <see cref="LoadTexture"/> gives the same
    /// picture again.
    /// </summary>
    void ReleaseTexture(string name) { }

    /// <summary>
    /// The picture of a name is about to be drawn (a screen asked for it): a source may start reading it on another
    /// thread, and <see cref="LoadTexture"/> then gives that result, waiting only for this picture when it is not read
    /// yet. <see cref="ReleaseTexture"/> lets a picture read ahead and not taken go.
    /// </summary>
    void ReadAhead(string name) { }

    /// <summary>
    /// The size of the picture <see cref="LoadTexture"/> would give for a name, when the source can tell it without
    /// reading or making the picture; false otherwise (the caller then reads the picture at once).
    /// </summary>
    bool TryGetTextureSize(string name, out int width, out int height)
    {
        width = height = 0;
        return false;
    }
}
