using System.Numerics;
using System.Reflection;
using Quillo.Engine.Core;
using Quillo.Engine.Rendering;

namespace Quillo.Engine.Host;

/// <summary>
/// The desktop's device facts and vibration: vibration is a short shake of the first camera (and a log line);
/// tablet and notch follow the window's shape or the host settings; the version is the entry assembly's.
/// </summary>
public sealed class DesktopDevice
{
    /// <summary>Window shapes wider than this (width / height) count as a tablet.</summary>
    public const float TabletAspect = 0.7f;

    /// <summary>Window shapes at least this tall (height / width) count as a notched phone.</summary>
    public const float NotchAspect = 2f;

    private const float ShakeSeconds = 0.15f;
    private const float LongShakeSeconds = 0.3f;

    private readonly Runtime _runtime;
    private readonly DesktopHostSettingsFile _settings;
    private Camera? _shakeCamera;
    private float _shakeLeft;
    private float _shakeTotal;
    private float _shakeStrength;

    internal DesktopDevice(Runtime runtime, DesktopHostSettingsFile settings)
    {
        _runtime = runtime;
        _settings = settings;
    }

    internal bool IsPad() => _settings.Refresh().IsPad || WindowAspect() > TabletAspect;

    internal bool IsNotch() => _settings.Refresh().IsNotch || 1f / WindowAspect() >= NotchAspect;

    internal void Vibrate(string kind) => Shake(kind, ShakeSeconds, 0.06f);

    internal void VibrateShort() => Shake("short", ShakeSeconds, 0.08f);

    internal void VibrateLong() => Shake("long", LongShakeSeconds, 0.12f);

    internal static string Version()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(DesktopDevice).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }

    // The log line of each kind of vibration, built once per process: a run vibrates on every few hits.
    private static readonly Dictionary<string, string> ShakeLines = new(StringComparer.Ordinal);

    private void Shake(string kind, float seconds, float strength)
    {
        string? line;
        lock (ShakeLines)
        {
            if (!ShakeLines.TryGetValue(kind, out line)) ShakeLines[kind] = line = $"desktop host: vibrate {kind}";
        }
        Log.Info(line);
        if (_shakeCamera.IsAlive()) _shakeCamera!.shakeOffset = default;
        _shakeCamera = _runtime.World.FindComponent<Camera>();
        if (_shakeCamera == null) return;
        _shakeLeft = seconds;
        _shakeTotal = seconds;
        _shakeStrength = strength;
    }

    // A fixed wobble that fades out: no draw on the game's seeded random source, so a run repeats exactly.
    internal void Update(float dt)
    {
        if (_shakeCamera == null) return;
        if (!_shakeCamera.IsAlive())
        {
            _shakeCamera = null;
            return;
        }
        _shakeLeft -= dt;
        if (_shakeLeft <= 0)
        {
            _shakeCamera.shakeOffset = default;
            _shakeCamera = null;
            return;
        }
        var t = _shakeTotal - _shakeLeft;
        var fade = _shakeLeft / _shakeTotal;
        var a = _shakeStrength * fade;
        _shakeCamera.shakeOffset = new Vector3(a * MathF.Sin(t * 90f), a * MathF.Sin(t * 73f + 1.3f), 0);
    }

    private float WindowAspect()
    {
        var w = _runtime.Window;
        return w.Height <= 0 ? 1f : w.Width / (float)w.Height;
    }
}
