using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;

namespace Loopship.Desktop;

/// <summary>The demo the options ask for (--demo), played the same way by both hosts: one call a frame.</summary>
internal sealed class HostDemo
{
    private readonly SceneDemo? _scene;
    private bool _dialoguePending;
    private bool _lineupPending;
    private bool _loopPending;
    private bool _notebookPending;
    private readonly bool _menu;
    private readonly bool _room;
    private readonly Loopship.Game.Loop.GalleryDemo? _gallery;

    private HostDemo(SceneDemo? scene, bool dialogue, bool loop = false, bool notebook = false, bool gallery = false, bool menu = false, bool room = false)
    {
        _menu = menu;
        _room = room;
        _scene = scene;
        _dialoguePending = dialogue;
        _loopPending = loop;
        _notebookPending = notebook;
        _gallery = gallery ? new Loopship.Game.Loop.GalleryDemo() : null;
    }

    /// <summary>The demo of the options (null for none); null with a message when a scene demo cannot be made.</summary>
    public static HostDemo? Create(HostOptions options, out string? error)
    {
        error = null;
        if (options.Demo is null) return null;
        if (options.Demo == Loopship.Game.Loop.LoopDemo.Name) return new HostDemo(null, dialogue: false, loop: true);
        if (options.Demo == Loopship.Game.Loop.NotebookDemo.Name) return new HostDemo(null, dialogue: false, notebook: true);
        if (options.Demo == HostOptions.MenuDemoName) return new HostDemo(null, dialogue: false, notebook: true, menu: true);
        if (options.Demo == HostOptions.RoomDemoName) return new HostDemo(null, dialogue: false, notebook: true, room: true);
        if (options.Demo == HostOptions.GalleryDemoName) return new HostDemo(null, dialogue: false, gallery: true);
        if (options.Demo == HostOptions.LineupDemoName) return new HostDemo(null, dialogue: false) { _lineupPending = true };
        if (options.DemoScenario is null) return new HostDemo(null, dialogue: true);
        var scene = SceneDemo.Create(options.DemoScenario, options.DemoStage, options.DemoPicks, out error);
        return scene is null ? null : new HostDemo(scene, dialogue: false);
    }

    /// <summary>True for a scene demo, which runs uncapped under --fixed-dt so that a long scene is shot in seconds.</summary>
    public bool Uncapped => _scene is not null;

    /// <summary>Call once a frame, before the game's update.</summary>
    public void Frame(Application game)
    {
        if (_dialoguePending) _dialoguePending = !DialogueDemo.TryStart(game);
        if (_lineupPending) _lineupPending = !DialogueDemo.TryStartLineup(game);
        if (_loopPending) _loopPending = !Loopship.Game.Loop.LoopDemo.TryStart(game);
        if (_notebookPending) _notebookPending = !Loopship.Game.Loop.NotebookDemo.TryStart(game, normalEndingCleared: _menu, ownRoom: _room);
        _scene?.Frame(game);
        _gallery?.Frame(game);
    }
}
