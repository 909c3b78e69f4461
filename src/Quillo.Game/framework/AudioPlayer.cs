using Quillo.Engine.Audio;
using Quillo.Engine.Core;
using Quillo.Engine.Platform;
using Quillo.Progression;

namespace Quillo.Framework;

/// <summary>
/// Plays sound effects and music tracks by short key, keeps the three player switches (effects, music, vibration)
/// in the persistent settings and hands vibrations to the device host. Every playing sound is its own node with an
/// <see cref="AudioSource"/> and an <see cref="AudioData"/>, kept across scene loads; effects are swept once per
/// frame as soon as they no longer play (finished, stopped or paused), music tracks live until stopped. A swept
/// effect's node is kept aside under an inactive holder of the manager for the next effect of its key, so a run's
/// repeated hits and pops build no nodes.
/// A key's sound is the clip at the game prefix + "Sounds/" + key; a missing clip gives a silent track that the
/// next sweep removes. Beside the switches the player sets an effects and a music volume, 0 to 100 % (stored whole,
/// absent = 100): every track plays at its requested volume times its kind's setting, and a change reaches the
/// tracks already playing. A switch that is off stays silence whatever its volume says.
/// </summary>
public sealed class AudioPlayer : ManagerSingleton<AudioPlayer>
{
    public const string AUDIO_PREFIX = "Sounds/";
    public const string EffectOnKey = "effect_on";
    public const string MusicOnKey = "music_on";
    public const string VibrateOnKey = "vibrate_on";
    public const string EffectVolumeKey = "effect_volume";
    public const string MusicVolumeKey = "music_volume";

    /// <summary>Volume of every music track.</summary>
    public const float MusicVolume = 0.3f;

    /// <summary>Effect tracks started and not yet swept, oldest first.</summary>
    public readonly List<AudioSource> effects = new(32);

    /// <summary>Music tracks, oldest first.</summary>
    public readonly List<AudioSource> musics = new();

    /// <summary>Idle effect nodes kept per key for reuse.</summary>
    public const int IdleEffectsPerKey = 8;

    private readonly Dictionary<string, Stack<AudioSource>> _idleEffects = new(StringComparer.Ordinal);
    private Node? _idleHolder;
    private static readonly Dictionary<string, object[]> VibrateArgs = new(StringComparer.Ordinal);

    private static SettingsStore Settings => Runtime.Current.Platform.Settings;

    public static string GetAudioName(string name) => AUDIO_PREFIX + name;

    // Effects

    public void PlayEffectByKey(string effectName) => PlayEffectByKey(effectName, false, 1f, 1f);

    /// <summary>Starts an effect track; nothing while sound effects are switched off.</summary>
    public void PlayEffectByKey(string effectName, bool loop, float pitch, float volume)
    {
        if (!IsEffectOn()) return;
        var source = TakeIdleEffect(effectName, loop, volume) ?? CreateTrack(effectName, loop, volume, parent: null);
        source.volume = volume * EffectShare();
        source.pitch = pitch;
        effects.Add(source);
        if (source.clip != null) source.Play();
    }

    /// <summary>Builds up to <paramref name="count"/> idle tracks of an effect a run plays over and over, clip loaded, before it is first heard.</summary>
    public void PrewarmEffect(string effectName, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var source = CreateTrack(effectName, loop: false, 1f, parent: null);
            if (!PutAside(source)) return;
        }
    }

    /// <summary>True when the newest effect track of that key is playing.</summary>
    public bool IsPlayingEffect(string effectName)
    {
        var name = GetAudioName(effectName);
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            if (NameOf(effects[i]) == name) return effects[i].IsAlive() && effects[i].isPlaying;
        }
        return false;
    }

    /// <summary>Stops the oldest effect track of that key, or every one with <paramref name="all"/>; the next sweep removes them.</summary>
    public void StopEffectByKey(string effectName, bool all)
    {
        var name = GetAudioName(effectName);
        foreach (var source in effects)
        {
            if (NameOf(source) != name) continue;
            if (source.IsAlive()) source.Stop();
            if (!all) return;
        }
    }

    /// <summary>Stops every effect track; the next sweep removes them.</summary>
    public void StopAllEffects()
    {
        foreach (var source in effects)
        {
            if (source.IsAlive()) source.Stop();
        }
    }

    /// <summary>
    /// Forgets every effect track without stopping it (scene teardown). A forgotten track is no longer swept, so it
    /// is destroyed when its clip would have ended; a looping or silent one goes at the end of this frame.
    /// </summary>
    public void ClearAll()
    {
        foreach (var source in effects)
        {
            if (!source.IsAlive()) continue;
            var left = source.clip == null || source.loop ? 0f : source.clip.Length / EffectivePitch(source.pitch);
            Node.Destroy(source.Node, left);
        }
        effects.Clear();
    }

    // Music

    /// <summary>Starts a music track under the manager's node at <see cref="MusicVolume"/>; nothing while music is off.</summary>
    public void PlayMusicByKey(string musicName, bool loop)
    {
        if (!IsMusicOn()) return;
        var source = CreateTrack(musicName, loop, MusicVolume, parent: Node);
        source.volume = MusicVolume * MusicShare();
        musics.Add(source);
        if (source.clip != null) source.Play();
    }

    /// <summary>Stops and destroys every music track of that key.</summary>
    public void StopMusic(string musicName)
    {
        var name = GetAudioName(musicName);
        for (var i = musics.Count - 1; i >= 0; i--)
        {
            if (NameOf(musics[i]) != name) continue;
            DestroyTrack(musics[i]);
            musics.RemoveAt(i);
        }
    }

    public void StopMusics()
    {
        foreach (var source in musics) DestroyTrack(source);
        musics.Clear();
    }

    public void PauseMusics()
    {
        foreach (var source in musics)
        {
            if (source.IsAlive()) source.Pause();
        }
    }

    public void ResumeMusics()
    {
        foreach (var source in musics)
        {
            if (source.IsAlive()) source.UnPause();
        }
    }

    /// <summary>False while music is off; otherwise true when any music track plays.</summary>
    public bool IsMusicPlaying()
    {
        if (!IsMusicOn()) return false;
        foreach (var source in musics)
        {
            if (source.IsAlive() && source.isPlaying) return true;
        }
        return false;
    }

    // Switches: 1 is on, any other stored value off, a missing key on.

    public bool IsEffectOn() => Settings.GetInt(EffectOnKey, 1) == 1;

    public void SetEffectOn(bool on) => Settings.SetInt(EffectOnKey, on ? 1 : 0);

    public bool IsMusicOn() => Settings.GetInt(MusicOnKey, 1) == 1;

    public void SetMusicOn(bool on) => Settings.SetInt(MusicOnKey, on ? 1 : 0);

    public bool IsVibrateOn() => Settings.GetInt(VibrateOnKey, 1) == 1;

    public void SetVibrateOn(bool on) => Settings.SetInt(VibrateOnKey, on ? 1 : 0);

    // Volumes: whole percents, 0 to 100, a missing key 100.

    public int GetEffectVolume() => Math.Clamp(Settings.GetInt(EffectVolumeKey, 100), 0, 100);

    /// <summary>Stores the effects volume (clamped to 0…100) and applies it to the effects playing now.</summary>
    public void SetEffectVolume(int percent)
    {
        Settings.SetInt(EffectVolumeKey, Math.Clamp(percent, 0, 100));
        Rescale(effects, EffectShare());
    }

    public int GetMusicVolume() => Math.Clamp(Settings.GetInt(MusicVolumeKey, 100), 0, 100);

    /// <summary>Stores the music volume (clamped to 0…100) and applies it to the music tracks playing now.</summary>
    public void SetMusicVolume(int percent)
    {
        Settings.SetInt(MusicVolumeKey, Math.Clamp(percent, 0, 100));
        Rescale(musics, MusicShare());
    }

    private float EffectShare() => GetEffectVolume() / 100f;

    private float MusicShare() => GetMusicVolume() / 100f;

    private static void Rescale(List<AudioSource> sources, float share)
    {
        foreach (var source in sources)
        {
            var data = source.IsAlive() ? source.Node.GetComponent<AudioData>() : null;
            if (data != null) source.volume = data.volume * share;
        }
    }

    // Vibration: dropped silently while switched off.

    public void Vibrate(string name)
    {
        if (!IsVibrateOn()) return;
        // The same few kinds over and over: one argument array each.
        if (!VibrateArgs.TryGetValue(name, out var args)) VibrateArgs[name] = args = [name];
        AndroidUtils.Instance.CallStatic("vibrate", args);
    }

    public void VibrateShort()
    {
        if (IsVibrateOn()) AndroidUtils.Instance.CallStatic("vibrateShort");
    }

    public void VibrateLong()
    {
        if (IsVibrateOn()) AndroidUtils.Instance.CallStatic("vibrateLong");
    }

    /// <summary>The per-frame sweep, last to first so removing during the walk is safe.</summary>
    protected override void Update()
    {
        for (var i = effects.Count - 1; i >= 0; i--)
        {
            var source = effects[i];
            if (source.IsAlive() && source.isPlaying) continue;
            effects.RemoveAt(i);
            if (source.IsAlive()) PutAside(source);
        }
    }

    // A finished effect waits inactive for the next of its key; beyond a few per key it goes (false).
    private bool PutAside(AudioSource source)
    {
        var name = NameOf(source);
        Stack<AudioSource>? idle = null;
        if (name != null && source.Node.Parent == null && !_idleEffects.TryGetValue(name, out idle)) _idleEffects[name] = idle = new Stack<AudioSource>();
        if (idle == null || idle.Count >= IdleEffectsPerKey)
        {
            Node.Destroy(source.Node);
            return false;
        }
        source.Stop();
        if (!_idleHolder.IsAlive())
        {
            _idleHolder = new Node("IdleEffects");
            _idleHolder.SetParent(Node, worldPositionStays: false);
            _idleHolder.SetActive(false);
        }
        source.Node.SetParent(_idleHolder, worldPositionStays: false);
        idle.Push(source);
        return true;
    }

    private AudioSource? TakeIdleEffect(string key, bool loop, float volume)
    {
        foreach (var (name, idle) in _idleEffects)
        {
            if (name.Length != AUDIO_PREFIX.Length + key.Length || !name.EndsWith(key, StringComparison.Ordinal)) continue;
            while (idle.Count > 0)
            {
                var source = idle.Pop();
                if (!source.IsAlive()) continue;
                source.Node.SetParent(null, worldPositionStays: false);
                Node.DontDestroyOnLoad(source.Node);
                source.loop = loop;
                source.volume = volume;
                var data = source.Node.GetComponent<AudioData>();
                if (data != null) data.volume = volume;
                return source;
            }
            return null;
        }
        return null;
    }

    private static AudioSource CreateTrack(string key, bool loop, float volume, Node? parent)
    {
        var name = GetAudioName(key);
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, worldPositionStays: false);
        else Node.DontDestroyOnLoad(node);
        var data = node.AddComponent<AudioData>();
        data.name = name;
        data.volume = volume;
        var source = node.AddComponent<AudioSource>();
        source.clip = Resources.Load<AudioClip>(AppConstant.GamePrefix + name);
        source.loop = loop;
        source.volume = volume;
        return source;
    }

    private static void DestroyTrack(AudioSource source)
    {
        if (!source.IsAlive()) return;
        source.Stop();
        Node.Destroy(source.Node);
    }

    private static string? NameOf(AudioSource source) => source.IsAlive() ? source.Node.GetComponent<AudioData>()?.name : null;

    private static float EffectivePitch(float pitch) => pitch > 0 && float.IsFinite(pitch) ? pitch : 1f;
}
