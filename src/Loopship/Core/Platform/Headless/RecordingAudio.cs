namespace Loopship.Core.Platform.Headless;

/// <summary>
/// Audio that plays nothing and records what it was asked to play: <see cref="Log"/> holds one line per request
/// ("music 0 play bgm08", "effect se_select 0.75", "music 1 stop", "stop all"), and music positions advance with
/// <see cref="Advance"/>, which the headless host calls each frame. Lengths come from the asset source when it has the
/// sound (else the piece is taken as endless).
/// </summary>
public sealed class RecordingAudio : IAudio
{
    private readonly Player[] _players;
    private readonly LogLines _log = new();
    private readonly IAssetSource? _assets;

    public RecordingAudio(IAssetSource? assets = null)
    {
        _assets = assets;
        _players = new[] { new Player(this, 0), new Player(this, 1) };
    }

    public int MusicPlayerCount => _players.Length;
    public IReadOnlyList<string> Log => _log;

    /// <summary>Keep at most this many log lines (the oldest go first).</summary>
    public int LogLimit { get; set; } = 10_000;

    public IMusicPlayer Music(int index) => _players[index];

    public void PlayEffect(string assetName, float volume)
    {
        // The same effect at the same volume logs the same line: made once.
        if (!_effectLines.TryGetValue((assetName, volume), out var line))
        {
            line = $"effect {assetName} {volume:0.###}";
            if (_effectLines.Count < 1024) _effectLines[(assetName, volume)] = line;
        }
        Record(line);
    }

    private readonly Dictionary<(string, float), string> _effectLines = new();

    public void StopEffects() => Record("effects stop");

    public void StopAll()
    {
        foreach (var p in _players) p.StopQuiet();
        Record("stop all");
    }

    public void Advance(float dt)
    {
        foreach (var p in _players) p.Advance(dt);
    }

    private void Record(string line) => _log.Add(line, LogLimit);

    // The log's lines, oldest first, in a ring: once the log is at its limit a new line takes the oldest one's place.
    private sealed class LogLines : IReadOnlyList<string>
    {
        private string?[] _items = new string?[16];
        private int _start, _count;

        public int Count => _count;

        public string this[int index]
            => (uint)index < (uint)_count ? _items[(_start + index) % _items.Length]! : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(string line, int limit)
        {
            if (limit <= 0)
            {
                Array.Clear(_items);
                _start = _count = 0;
                return;
            }
            while (_count > limit) DropOldest();
            if (_count == limit)
            {
                DropOldest();
            }
            else if (_count == _items.Length)
            {
                var grown = new string?[(int)Math.Min(limit, 2L * _items.Length)];
                for (int i = 0; i < _count; i++) grown[i] = _items[(_start + i) % _items.Length];
                _items = grown;
                _start = 0;
            }
            _items[(_start + _count) % _items.Length] = line;
            _count++;
        }

        private void DropOldest()
        {
            _items[_start] = null;
            _start = (_start + 1) % _items.Length;
            _count--;
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < _count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private sealed class Player : IMusicPlayer
    {
        private readonly RecordingAudio _owner;
        private readonly int _index;
        private bool _loop;

        public Player(RecordingAudio owner, int index) { _owner = owner; _index = index; }

        public string? AssetName { get; private set; }
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;
        public float Position { get; private set; }
        public float Length { get; private set; }

        public void Play(string assetName, bool loop = true, float startAt = 0f)
        {
            AssetName = assetName;
            _loop = loop;
            Length = (float)(_owner._assets?.SoundLength(assetName) ?? 0.0);
            Position = Math.Max(0f, startAt);
            IsPlaying = true;
            _owner.Record($"music {_index} play {assetName}");
        }

        public void Seek(float seconds) => Position = Math.Max(0f, seconds);

        public void Stop()
        {
            if (IsPlaying) _owner.Record($"music {_index} stop");
            IsPlaying = false;
        }

        internal void StopQuiet() => IsPlaying = false;

        public void Resume()
        {
            if (AssetName is null) return;
            IsPlaying = true;
            _owner.Record($"music {_index} resume {AssetName}");
        }

        public void Advance(float dt)
        {
            if (!IsPlaying) return;
            Position += dt;
            if (Length > 0f && Position >= Length)
            {
                if (_loop) Position %= Length;
                else { Position = Length; IsPlaying = false; }
            }
        }
    }
}
