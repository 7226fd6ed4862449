using Kerbside.Platform.Input;

namespace Kerbside.Content.Autopilot;

/// <summary>A session's frames, taped as they run (recording) or fed from a tape (replaying).</summary>
public interface ISessionTape
{
    /// <summary>True while playing back: the devices are not read, the tape's input is used instead.</summary>
    bool ReplacesDevices { get; }

    /// <summary>The length of the frame about to run, given the one measured.</summary>
    double FrameTime(long frame, double measured);

    /// <summary>The devices' input of the frame about to run: taped, or set from the tape.</summary>
    void Input(long frame, InputState input);

    /// <summary>Whether the window has the focus in the frame about to run.</summary>
    bool Focus(long frame, bool focused);
}
