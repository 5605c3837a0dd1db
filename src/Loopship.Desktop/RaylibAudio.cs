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

    public RaylibAudio(IAssetSource assets, bool deviceReady)
    {
        _assets = assets;
        DeviceReady = deviceReady;
        _players = new[] { new MusicPlayer(this), new MusicPlayer(this) };
    }

    public bool DeviceReady { get; }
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
    }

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
            // plays.
            if (_audio._assets.SoundFile(assetName) is { } file && file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                byte[]? ogg = null;
                try { ogg = AssetFiles.ReadAllBytes(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Loopship: sound {assetName}: {e.Message}");
                }
                if (ogg is { Length: > 0 })
                {
                    _buffer = (byte*)NativeMemory.Alloc((nuint)ogg.Length);
                    ogg.CopyTo(new Span<byte>(_buffer, ogg.Length));
                    fixed (byte* ext = ".ogg\0"u8)
                        _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _buffer, ogg.Length);
                    _hasStream = _music.Stream.Buffer != IntPtr.Zero;
                    if (_hasStream)
                    {
                        Length = Raylib.GetMusicTimeLength(_music);
                        return;
                    }
                    FreeBuffer();
                }
            }
            var data = _audio._assets.LoadSound(assetName);
            if (data is null || data.Samples.Length == 0) return;
            var wav = FileAssetSource.WriteWav(data);
            // The stream decodes from this buffer while it plays, so it lives in native memory until unloaded.
            _buffer = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(_buffer, wav.Length));
            fixed (byte* ext = ".wav\0"u8)
                _music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, _buffer, wav.Length);
            _hasStream = _music.Stream.Buffer != IntPtr.Zero;
            if (!_hasStream) { FreeBuffer(); return; }
            Length = Raylib.GetMusicTimeLength(_music);
        }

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
