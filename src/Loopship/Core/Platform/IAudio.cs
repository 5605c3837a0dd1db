namespace Loopship.Core.Platform;

/// <summary>
/// Sound output: <see cref="MusicPlayerCount"/> (two) music players, so one piece can fade in while another fades out,
/// and one-shot effects. Sounds are named by asset name (the sound table turns a key such as "bgm08" into one); the
/// audio backend fetches them from the <see cref="IAssetSource"/>. A name the source lacks, or a machine with no audio
/// device, plays silently: nothing throws.
/// </summary>
public interface IAudio
{
    int MusicPlayerCount { get; }

    /// <summary>Music player 0 or 1.</summary>
    IMusicPlayer Music(int index);

    /// <summary>Plays an effect once at a volume 0..1 (several may overlap).</summary>
    void PlayEffect(string assetName, float volume);

    /// <summary>Stops every playing effect.</summary>
    void StopEffects();

    /// <summary>Stops both music players and every effect.</summary>
    void StopAll();
}

/// <summary>One music player.</summary>
public interface IMusicPlayer
{
    /// <summary>The asset on this player, or null when none was given.</summary>
    string? AssetName { get; }

    bool IsPlaying { get; }

    /// <summary>Volume 0..1, applied at once (also while stopped, for the next play).</summary>
    float Volume { get; set; }

    /// <summary>Seconds into the piece.</summary>
    float Position { get; }

    /// <summary>Length of the piece in seconds, 0 when unknown.</summary>
    float Length { get; }

    /// <summary>Starts a piece from <paramref name="startAt"/> seconds (music loops unless told otherwise).</summary>
    void Play(string assetName, bool loop = true, float startAt = 0f);

    /// <summary>Moves the play position (also while stopped: the next <see cref="Resume"/> starts there).</summary>
    void Seek(float seconds);

    /// <summary>Stops; the asset stays on the player and <see cref="Position"/> keeps where it stopped.</summary>
    void Stop();

    /// <summary>Plays the asset on the player again from <see cref="Position"/>; nothing without an asset.</summary>
    void Resume();
}
