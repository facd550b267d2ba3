using System.Runtime.InteropServices;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Output that only throws the sound away (ALSA's "null" device, which CI and servers set up so that audio
/// code can run) never makes its player wait, so the audio library's mixing thread fills it as fast as it can
/// and burns a whole core for nothing. Such a device is treated as no device: the game runs silent.
/// </summary>
public static unsafe class DiscardingDevice
{
    private const int PlaybackStream = 0, NonBlocking = 1, NullPcmType = 4;

    /// <returns>Why the default output discards everything, or null when it may play.</returns>
    public static string? Reason(Func<string, string?>? env = null, Func<string, bool>? exists = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        env ??= Environment.GetEnvironmentVariable;
        exists ??= File.Exists;
        // A sound server is tried before ALSA, and its own default sink decides where the sound goes.
        if (SoundServerPresent(env, exists)) return null;
        return AlsaDefaultIsNull() ? "the default ALSA output is a null device, which discards everything" : null;
    }

    /// <summary>A PulseAudio or PipeWire server the audio library would use before ALSA.</summary>
    public static bool SoundServerPresent(Func<string, string?> env, Func<string, bool> exists)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return false;
        return exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"));
    }

    private static bool AlsaDefaultIsNull()
    {
        // Left loaded when the device may play: the audio library uses the same copy, and ALSA keeps its parsed
        // configuration in it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return false;
        if (!NativeLibrary.TryGetExport(alsa, "snd_pcm_open", out var open)
            || !NativeLibrary.TryGetExport(alsa, "snd_pcm_type", out var type)
            || !NativeLibrary.TryGetExport(alsa, "snd_pcm_close", out var close)) return false;
        IntPtr pcm = IntPtr.Zero;
        int rc;
        fixed (byte* name = "default\0"u8)
            rc = ((delegate* unmanaged[Cdecl]<IntPtr*, byte*, int, int, int>)open)(&pcm, name, PlaybackStream, NonBlocking);
        // A device that is busy or missing is the audio library's to judge.
        if (rc < 0 || pcm == IntPtr.Zero) return false;
        int kind = ((delegate* unmanaged[Cdecl]<IntPtr, int>)type)(pcm);
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(pcm);
        if (kind != NullPcmType) return false;
        // Nothing will play: the library and the configuration it parsed are let go (half a megabyte).
        if (NativeLibrary.TryGetExport(alsa, "snd_config_update_free_global", out var free))
            ((delegate* unmanaged[Cdecl]<int>)free)();
        NativeLibrary.Free(alsa);
        return true;
    }
}
