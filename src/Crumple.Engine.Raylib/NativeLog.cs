using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Crumple.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Crumple.Engine.Raylib;

/// <summary>
/// Sends what the native libraries say through the game's <see cref="Log"/> instead of straight to the console:
/// raylib's information lines become debug lines of the log file, its warnings and errors stay warnings and
/// errors; ALSA's error reports (a screenful when there is no sound card) become debug lines. While a step that
/// reports its own outcome runs (<see cref="Quietly"/>), raylib's warnings are kept to the log file too.
/// </summary>
internal static unsafe partial class NativeLog
{
    private const int LineBytes = 1024;
    private static bool installed;
    private static int quiet;

    /// <summary>Takes over raylib's and ALSA's logging; safe to call again.</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&OnRaylib);
        SilenceAlsa();
    }

    /// <summary>Runs <paramref name="step"/> with raylib's warnings sent to the log file only.</summary>
    public static T Quietly<T>(Func<T> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        quiet++;
        try
        {
            return step();
        }
        finally
        {
            quiet--;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylib(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => quiet > 0 ? LogLevel.Debug : LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Debug,
            };
            Log.Write(ours, "raylib: " + text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return string.Empty;
        if (!OperatingSystem.IsLinux()) return new string(format);
        byte* line = stackalloc byte[LineBytes];
        int n = FormatNative(line, LineBytes, format, args);
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(line, Math.Min(n, LineBytes - 1));
    }

    // The C library's own printf formatting, for the argument list raylib hands over.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatNative(byte* buffer, nuint size, sbyte* format, sbyte* args);

    private static void SilenceAlsa()
    {
        // The sound device layer loads ALSA itself; the handler set here is the library's one global handler.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnAlsa);
    }

    // ALSA's handler is variadic; the arguments after the format are left unread, so the line is the bare format.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            string where = function is null ? "" : new string(function) + ": ";
            Log.Debug("ALSA: " + where + (format is null ? "" : new string(format)).TrimEnd());
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
