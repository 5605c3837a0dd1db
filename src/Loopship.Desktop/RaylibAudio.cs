using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Loopship.Core.Platform;
using Raylib_cs;

namespace Loopship.Desktop;

/// <summary>
/// Audio through Raylib: music as streams (kept looping, seekable; Ogg tracks stream from their files), effects as
/// loaded sounds. On a machine without an
/// audio device (<see cref="Raylib.IsAudioDeviceReady"/> false) everything keeps its state and plays silently.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private readonly IAssetSource _assets;
    private readonly MusicPlayer[] _players;
    private readonly Dictionary<string, Sound?> _effects = new(StringComparer.Ordinal);
    private readonly List<Sound> _aliases = new();
    private readonly TrackChecks? _checks;

    public RaylibAudio(IAssetSource assets, bool deviceReady, Action<string>? warn = null)
    {
        Warn = warn ?? (line => Console.Error.WriteLine("Loopship: " + line));
        _assets = assets;
        DeviceReady = deviceReady;
        // Each Ogg track is checked once, on a thread of its own from here on: the frame that starts one only reads it.
        if (deviceReady) _checks = TrackChecks.OfPack(assets);
        _players = new[] { new MusicPlayer(this), new MusicPlayer(this) };
    }

    public bool DeviceReady { get; }

    /// <summary>One line for each sound that cannot be read or played (the host's: on standard error).</summary>
    public Action<string> Warn { get; }

    public int MusicPlayerCount => _players.Length;
    public IMusicPlayer Music(int index) => _players[index];

    public void PlayEffect(string assetName, float volume)
    {
        if (!DeviceReady) return;
        if (!_effects.TryGetValue(assetName, out var sound))
        {
            sound = null;
            var data = _assets.LoadSound(assetName);
            if (data is not null && data.Samples.Length > 0)
            {
                var bytes = FileAssetSource.WriteWav(data);
                fixed (byte* p = bytes)
                fixed (byte* ext = ".wav\0"u8)
                {
                    var wave = Raylib.LoadWaveFromMemory((sbyte*)ext, p, bytes.Length);
                    if (wave.Data != null)
                    {
                        sound = Raylib.LoadSoundFromWave(wave);
                        Raylib.UnloadWave(wave);
                    }
                }
            }
            _effects[assetName] = sound;
        }
        if (sound is not { } s) return;
        // An alias shares the samples, so the same effect can overlap itself.
        var alias = Raylib.LoadSoundAlias(s);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        _aliases.Add(alias);
    }

    public void StopEffects()
    {
        foreach (var a in _aliases)
        {
            Raylib.StopSound(a);
            Raylib.UnloadSoundAlias(a);
        }
        _aliases.Clear();
    }

    public void StopAll()
    {
        foreach (var p in _players) p.Stop();
        StopEffects();
    }

    /// <summary>Per frame: feeds the music streams and frees finished effect aliases.</summary>
    public void Update()
    {
        if (!DeviceReady) return;
        foreach (var p in _players) p.Update();
        for (int i = _aliases.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_aliases[i])) continue;
            Raylib.UnloadSoundAlias(_aliases[i]);
            _aliases.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        StopAll();
        foreach (var p in _players) p.Unload();
        foreach (var s in _effects.Values) if (s is { } snd) Raylib.UnloadSound(snd);
        _effects.Clear();
        _checks?.Dispose();
    }

    /// <summary>The checks of the pack's tracks (null without a sound device, where nothing is decoded).</summary>
    internal TrackChecks? Checks => _checks;

    private sealed class MusicPlayer : IMusicPlayer
    {
        private readonly RaylibAudio _audio;
        private Music _music;
        private bool _hasStream;
        private byte* _buffer;
        private float _volume = 1f;
        private float _position;

        public MusicPlayer(RaylibAudio audio) { _audio = audio; }

        public string? AssetName { get; private set; }
        public bool IsPlaying { get; private set; }
        public float Length { get; private set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (_hasStream) Raylib.SetMusicVolume(_music, _volume);
            }
        }

        public float Position => _hasStream && IsPlaying ? Raylib.GetMusicTimePlayed(_music) : _position;

        public void Play(string assetName, bool loop = true, float startAt = 0f)
        {
            if (AssetName != assetName) Load(assetName);
            if (_hasStream) _music.Looping = loop;
            _position = Math.Max(0f, startAt);
            IsPlaying = true;
            if (!_hasStream) return;
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
            if (_position > 0f) Raylib.SeekMusicStream(_music, _position);
            Raylib.SetMusicVolume(_music, _volume);
        }

        public void Seek(float seconds)
        {
            _position = Math.Max(0f, seconds);
            if (_hasStream && IsPlaying) Raylib.SeekMusicStream(_music, _position);
        }

        public void Stop()
        {
            if (_hasStream && IsPlaying)
            {
                _position = Raylib.GetMusicTimePlayed(_music);
                Raylib.StopMusicStream(_music);
            }
            IsPlaying = false;
        }

        public void Resume()
        {
            if (AssetName is null) return;
            Play(AssetName, !_hasStream || _music.Looping, _position);
        }

        public void Update()
        {
            if (!_hasStream || !IsPlaying) return;
            Raylib.UpdateMusicStream(_music);
            if (!_music.Looping && !Raylib.IsMusicStreamPlaying(_music)) IsPlaying = false;
        }

        private void Load(string assetName)
        {
            Unload();
            AssetName = assetName;
            Length = 0f;
            if (!_audio.DeviceReady) return;
            // A compressed track streams from its bytes, read whole as every file of the pack is (a file that is not
            // a regular file is refused, and the track goes to its stand-in): it is decoded a buffer at a time as it
            // plays. A track that cannot be read or played gets one line, and its stand-in plays (or nothing).
            string? refused = null;
            if (_audio._assets.SoundFile(assetName) is { } file && file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                // The decoder is handed only a stream that is whole and undamaged: on others it has read past its
                // memory, decoded no sound for ever or sought for ever. The check was made off the frame (see
                // TrackChecks); here the file is read, and its bytes come only with the check's word that they passed.
                var ogg = _audio._checks!.Take(file, out refused);
                if (ogg is not null && Open(ogg, ".ogg\0"u8, out refused)) return;
            }
            var data = _audio._assets.LoadSound(assetName);
            bool standIn = data is { Samples.Length: > 0 } && Open(FileAssetSource.WriteWav(data), ".wav\0"u8, out _);
            if (refused is not null) _audio.Warn($"sound {assetName}: {refused}; {(standIn ? "its stand-in plays" : "it plays silent")}");
        }

        // A stream over a copy of the bytes in native memory (the stream decodes from it while it plays, so it lives
        // there until unloaded). Only a stream with a length is kept: frames, a sample rate, channels and a sample size.
        // Raylib reckons a stream's position as the frames played modulo its frame count in whole numbers, so a stream
        // of no frames (the decoder's answer for a track whose last page it cannot find, or whose last page tells no
        // position) would end the process (SIGFPE) at the first position asked or stop; none is ever handed a music
        // call.
        private bool Open(ReadOnlySpan<byte> bytes, ReadOnlySpan<byte> extension, [NotNullWhen(false)] out string? refused)
        {
            refused = null;
            if (bytes.Length == 0) { refused = "the file is empty"; return false; }
            _buffer = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(_buffer, bytes.Length));
            fixed (byte* ext = extension)
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _buffer, bytes.Length);
            if (_music.Stream.Buffer == IntPtr.Zero) refused = "the decoder refused it";
            else if (!HasLength(_music))
            {
                refused = $"the decoder gave a stream of no length ({_music.FrameCount} frames at {_music.Stream.SampleRate} Hz, " +
                          $"{_music.Stream.Channels} channels of {_music.Stream.SampleSize} bits)";
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                _hasStream = true;
                Length = Raylib.GetMusicTimeLength(_music);
                return true;
            }
            _music = default;
            FreeBuffer();
            return false;
        }

        /// <summary>Whether a stream Raylib opened can be played: a frame count Raylib's whole-number position
        /// arithmetic can divide by, a sample rate, channels and a sample size.</summary>
        private static bool HasLength(in Music music) =>
            music.Stream.Buffer != IntPtr.Zero && music.FrameCount is > 0 and <= int.MaxValue && music.Stream.SampleRate > 0 &&
            music.Stream.Channels > 0 && music.Stream.SampleSize > 0;

        public void Unload()
        {
            if (_hasStream)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
                _hasStream = false;
            }
            FreeBuffer();
            IsPlaying = false;
        }

        private void FreeBuffer()
        {
            if (_buffer == null) return;
            NativeMemory.Free(_buffer);
            _buffer = null;
        }
    }
}
