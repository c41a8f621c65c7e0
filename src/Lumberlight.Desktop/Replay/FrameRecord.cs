/*
 * Converts one frame of input between the live host, a compact record and bytes. Capture packs the
 * host's input into bit masks and arrays before the frame runs, and Apply unpacks them into a host
 * in the same bit order. Write and Read are mirror images without field tags, so a change to one
 * needs the same change in the other.
 */
using System.Numerics;
using Lumberlight.Engine;

namespace Lumberlight.Desktop.Replay;

/// <summary>
/// One frame of a recording: its time step, the window's focus and size, everything the player did with
/// keyboard, pointer, touch and gamepad (what the on-screen stick and the buttons read), and where the game
/// stood after the frame, to check a replay against.
/// </summary>
internal sealed record FrameRecord(
    float DeltaTime,
    bool Focused,
    int ScreenWidth,
    int ScreenHeight,
    ulong Keys,
    Vector2 Pointer,
    byte MouseButtons,
    Touch[] Touches,
    float[] Axes,
    ushort PadButtons,
    PlayState State)
{
    /// <summary>
    /// A key's place in this array is its bit in Keys, and the buttons work the same way.
    /// Enum.GetValues sorts by value, so adding or renumbering a member can shift the meaning of
    /// bits in existing recordings.
    /// </summary>
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] AllAxes = Enum.GetValues<GamepadAxis>();

    static FrameRecord()
    {
        // The masks below hold one bit per key and per button.
        if (AllKeys.Length > 64 || AllButtons.Length > 16)
        {
            throw new InvalidOperationException("The recording format has no room for every key and gamepad button.");
        }
    }

    /// <summary>What the shell put into the host's input for this frame.</summary>
    public static FrameRecord Capture(GameHost host, float deltaTime, bool focused)
    {
        var input = host.Input;
        var keys = 0ul;
        for (var i = 0; i < AllKeys.Length; i++)
        {
            // The shifted one must be a ulong: an int shift would wrap from bit 32 on.
            keys |= input.GetKey(AllKeys[i]) ? 1ul << i : 0ul;
        }

        // Buttons 0, 1 and 2 become 1, 2 and 4, so holding 0 and 2 gives 5.
        var mouse = (byte)((input.GetMouseButton(0) ? 1 : 0) | (input.GetMouseButton(1) ? 2 : 0) | (input.GetMouseButton(2) ? 4 : 0));
        ushort pad = 0;
        for (var i = 0; i < AllButtons.Length; i++)
        {
            pad |= (ushort)(input.GetGamepadButton(AllButtons[i]) ? 1 << i : 0);
        }

        var axes = AllAxes.Select(input.GetGamepadAxis).ToArray();
        // The touches are copied into a new array, so the record does not share the host's list.
        // State stays None here because the frame has not run yet; Recorder fills it in
        // afterwards.
        return new FrameRecord(deltaTime, focused, host.ScreenWidth, host.ScreenHeight, keys, input.PointerPosition, mouse, [.. input.Touches], axes, pad, PlayState.None);
    }

    /// <summary>Puts this frame's input into the host, as the shell's input reader would.</summary>
    public void Apply(GameHost host)
    {
        var input = host.Input;
        host.ScreenWidth = ScreenWidth;
        host.ScreenHeight = ScreenHeight;
        for (var i = 0; i < AllKeys.Length; i++)
        {
            // Released keys are set too, so that nothing held in the frame before stays down.
            input.SetKey(AllKeys[i], (Keys & (1ul << i)) != 0);
        }

        input.PointerPosition = Pointer;
        for (var b = 0; b < 3; b++)
        {
            input.SetMouseButton(b, (MouseButtons & (1 << b)) != 0);
        }

        input.SetTouches(Touches);
        // Bounded by both lengths: surplus recorded values are ignored, and axes the record lacks
        // keep their present value.
        for (var i = 0; i < AllAxes.Length && i < Axes.Length; i++)
        {
            input.SetGamepadAxis(AllAxes[i], Axes[i]);
        }

        for (var i = 0; i < AllButtons.Length; i++)
        {
            input.SetGamepadButton(AllButtons[i], (PadButtons & (1 << i)) != 0);
        }
    }

    public void Write(BinaryWriter w)
    {
        w.Write(DeltaTime);
        w.Write((byte)(Focused ? 1 : 0));
        // Sizes are stored in 16 bits, so they are clamped rather than wrapped: 70000 becomes
        // 65535 and a negative size 0.
        w.Write((ushort)Math.Clamp(ScreenWidth, 0, ushort.MaxValue));
        w.Write((ushort)Math.Clamp(ScreenHeight, 0, ushort.MaxValue));
        w.Write(Keys);
        w.Write(Pointer.X);
        w.Write(Pointer.Y);
        w.Write(MouseButtons);
        // The count and the loop stop at the same 255, which keeps the count byte true to the
        // entries that follow.
        w.Write((byte)Math.Min(Touches.Length, byte.MaxValue));
        foreach (var t in Touches.Take(byte.MaxValue))
        {
            w.Write(t.Id);
            w.Write(t.Position.X);
            w.Write(t.Position.Y);
        }

        w.Write((byte)Axes.Length);
        foreach (var a in Axes)
        {
            w.Write(a);
        }

        w.Write(PadButtons);
        State.Write(w);
    }

    public static FrameRecord Read(BinaryReader r)
    {
        // The reads must stay in the order of Write. Constructor arguments are evaluated from left
        // to right, so X is read before Y.
        var dt = r.ReadSingle();
        var focused = r.ReadByte() != 0;
        var width = r.ReadUInt16();
        var height = r.ReadUInt16();
        var keys = r.ReadUInt64();
        var pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        var mouse = r.ReadByte();
        var touches = new Touch[r.ReadByte()];
        for (var i = 0; i < touches.Length; i++)
        {
            touches[i] = new Touch(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle()));
        }

        var axes = new float[r.ReadByte()];
        for (var i = 0; i < axes.Length; i++)
        {
            axes[i] = r.ReadSingle();
        }

        var pad = r.ReadUInt16();
        // The state is read last, after the local reads above, just as Write puts it at the end.
        return new FrameRecord(dt, focused, width, height, keys, pointer, mouse, touches, axes, pad, PlayState.Read(r));
    }
}
