using System.Runtime.InteropServices;
using Kerbside.Platform.Input;
using Microsoft.Win32.SafeHandles;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Gamepad button presses as the Linux input device reports them, one by one. raylib reads a pad's state once a
/// frame, so a button pressed and let go between two frames is lost; the device's own event stream still holds
/// the press. Buttons are named by the kernel's standard gamepad codes, which the common pads use. Where the
/// device cannot be found or read this stays empty and the pad is read as before.
/// </summary>
public sealed class PadButtonTaps : IDisposable
{
    private const int EventSize = 24;
    private const ushort EvKey = 0x01;
    private const ushort EvAbs = 0x03;
    private const ushort AbsHat0X = 0x10;
    private const ushort AbsHat0Y = 0x11;

    private static readonly Dictionary<ushort, GamepadButton> Codes = new()
    {
        [0x130] = GamepadButton.South,
        [0x131] = GamepadButton.East,
        [0x133] = GamepadButton.North,
        [0x134] = GamepadButton.West,
        [0x136] = GamepadButton.LeftBumper,
        [0x137] = GamepadButton.RightBumper,
        [0x13a] = GamepadButton.Back,
        [0x13b] = GamepadButton.Start,
        [0x13d] = GamepadButton.LeftStick,
        [0x13e] = GamepadButton.RightStick,
        [0x220] = GamepadButton.DpadUp,
        [0x221] = GamepadButton.DpadDown,
        [0x222] = GamepadButton.DpadLeft,
        [0x223] = GamepadButton.DpadRight,
    };

    private readonly HashSet<GamepadButton> _pressed = new();
    private readonly byte[] _buffer = new byte[EventSize * 64];
    private readonly byte[] _partial = new byte[EventSize];
    private int _partialLength;
    private SafeFileHandle? _device;

    /// <summary>Buttons that went down since the last <see cref="Poll"/>.</summary>
    public IReadOnlySet<GamepadButton> Pressed => _pressed;

    /// <summary>Opens the input device whose name is the pad's; false (and nothing open) when none matches.</summary>
    public bool Attach(string padName)
    {
        Detach();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(padName)) return false;
        string[] devices;
        try
        {
            devices = Directory.GetFiles("/dev/input", "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        foreach (var path in devices)
        {
            if (DeviceName(path) != padName) continue;
            try
            {
                var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
                if (!Native.SetNonBlocking(handle.DangerousGetHandle()))
                {
                    handle.Dispose();
                    continue;
                }
                _device = handle;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return false;
    }

    public void Detach()
    {
        _device?.Dispose();
        _device = null;
        _partialLength = 0;
    }

    /// <summary>Reads what the device reported since the last call.</summary>
    public void Poll()
    {
        _pressed.Clear();
        if (_device == null) return;
        while (true)
        {
            // Below zero: nothing waiting (the read does not block) or the pad was unplugged; no more now.
            var n = Native.Read(_device, _buffer);
            if (n <= 0) break;
            Feed(_buffer.AsSpan(0, n));
            if (n < _buffer.Length) break;
        }
    }

    /// <summary>Decodes raw input events (struct input_event, 64-bit layout), carrying a cut event over.</summary>
    public void Feed(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            var take = Math.Min(EventSize - _partialLength, bytes.Length);
            bytes[..take].CopyTo(_partial.AsSpan(_partialLength));
            _partialLength += take;
            bytes = bytes[take..];
            if (_partialLength < EventSize) return;
            _partialLength = 0;
            Decode(_partial);
        }
    }

    private void Decode(ReadOnlySpan<byte> e)
    {
        var type = BitConverter.ToUInt16(e[16..]);
        var code = BitConverter.ToUInt16(e[18..]);
        var value = BitConverter.ToInt32(e[20..]);
        if (type == EvKey && value == 1 && Codes.TryGetValue(code, out var button)) _pressed.Add(button);
        else if (type == EvAbs && value != 0 && code is AbsHat0X or AbsHat0Y)
        {
            _pressed.Add(code == AbsHat0X
                ? (value < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight)
                : (value < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown));
        }
    }

    private static string? DeviceName(string path)
    {
        try
        {
            return File.ReadAllText(Path.Combine("/sys/class/input", Path.GetFileName(path), "device", "name")).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => Detach();

    private static class Native
    {
        private const int FGetFl = 3;
        private const int FSetFl = 4;
        private const int ONonBlock = 0x800;

        [DllImport("libc", SetLastError = true)]
        private static extern int fcntl(nint fd, int cmd, int arg);

        [DllImport("libc", SetLastError = true)]
        private static extern unsafe nint read(nint fd, byte* buffer, nuint count);

        public static unsafe int Read(SafeFileHandle handle, byte[] buffer)
        {
            fixed (byte* p = buffer) return (int)read(handle.DangerousGetHandle(), p, (nuint)buffer.Length);
        }

        public static bool SetNonBlocking(nint fd)
        {
            var flags = fcntl(fd, FGetFl, 0);
            return flags >= 0 && fcntl(fd, FSetFl, flags | ONonBlock) >= 0;
        }
    }
}
