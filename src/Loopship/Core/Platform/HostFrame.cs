namespace Loopship.Core.Platform;

/// <summary>
/// The host's half of one frame, written once for every host (the window and the headless one): the device's input
/// gathered, the scripted input fed, the input polled, pointer and text events dispatched to the scene, the game's
/// update, one step of the stepped tasks, the scene walked into the draw list, the audio advanced, the memory a finished loop left given back (in a frame held black). What a host does
/// around it (drawing the list into a window, screenshots) stays the host's own.
/// </summary>
public static class HostFrame
{
    public static void Run(FrameHost host, IFrameHandler game, InputState input, Scene scene, DrawList draw,
        InputScript? script = null, Action<InputState>? gatherDeviceInput = null, Action<float>? advanceAudio = null)
    {
        host.BeginFrame();
        gatherDeviceInput?.Invoke(input);
        script?.Feed(host.FrameCount, input);
        input.Poll();
        // A press a node of the scene took is that node's: the input marks it, and the screens' own reading of the
        // button (a click on nothing) passes it by.
        if (scene.DispatchPointer(input.Pointer, input.WentDown(MouseButton.Left), input.WentUp(MouseButton.Left)))
            input.TakePress(MouseButton.Left);
        scene.DispatchText(input.TypedChars, input.WentDown(Key.Backspace), input.WentDown(Key.Enter));
        game.Update(host.DeltaTime);
        host.Tasks.Step();
        scene.BuildDrawList(draw);
        advanceAudio?.Invoke(host.DeltaTime);
        MemoryTrim.RunIfDue(draw);
    }
}
