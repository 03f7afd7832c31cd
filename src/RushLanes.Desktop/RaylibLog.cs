using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RushLanes.Engine;

namespace RushLanes.Desktop;

/// <summary>
/// Sends Raylib's own messages to the game's log and its warnings to the error stream, so standard
/// output carries only what the program prints (the report line). Where the C formatting of the
/// messages cannot be reached safely, Raylib keeps printing warnings itself.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>Once the game's log is open, messages go there too.</summary>
    public static volatile bool GameLogOpen;

    /// <summary>While set, warnings go to the game's log only (opening the sound device, whose failure the game reports itself).</summary>
    public static volatile bool Quiet;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Forwarding a va_list to vsnprintf is sound where it is a plain pointer: x64 Linux and Windows.
        bool canFormat = RuntimeInformation.ProcessArchitecture == Architecture.X64 && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows());
        if (canFormat) Raylib.SetTraceLogCallback(&OnMessage);
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf_linux(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    static extern int vsnprintf_windows(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = OperatingSystem.IsWindows() ? vsnprintf_windows(buffer, size, format, args) : vsnprintf_linux(buffer, size, format, args);
            if (n < 0) return;
            string text = Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
            var lvl = (TraceLogLevel)level;
            string line = "raylib " + lvl.ToString().ToUpperInvariant() + ": " + text;
            if (lvl >= TraceLogLevel.Warning && !Quiet) Console.Error.WriteLine(line);
            if (GameLogOpen) Log.Info(line);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
