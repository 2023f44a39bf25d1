using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Engine.Tweens;
using Wisp.Engine.UI;

namespace Wisp.Game.Core;

/// <summary>
/// The settings panel: opens and shuts with the language button, and flips the stored sound and
/// vibration switches, which take effect at once (the mixer's mute and the haptics' vibration).
/// </summary>
public class SettingsPanelController : Component
{
    /// <summary>Store key of the sound switch: 1 on, 0 off.</summary>
    public const string VolumeKey = "IsVolumeOn";

    /// <summary>Store key of the vibration switch: 1 on, 0 off.</summary>
    public const string VibrationKey = "IsVibrationOn";

    private const float OffAlpha = 0.25f;
    private const float OnAlpha = 1f;
    private const float FadeTime = 0.1f;

    public Image? volumeToggle;
    public Image? vibrationToggle;
    public Node? languagesButton;
    public bool isOpened;

    /// <summary>Whether the stored sound switch is on.</summary>
    public static bool IsVolumeOn => Prefs.GetInt(VolumeKey, 1) == 1;

    /// <summary>Whether the stored vibration switch is on.</summary>
    public static bool IsVibrationOn => Prefs.GetInt(VibrationKey, 1) == 1;

    /// <summary>Mutes the mixer and switches haptics vibration as the stored switches say.</summary>
    public static void ApplyStoredSettings()
    {
        Runtime.Current.Service<AudioMixer>().Muted = !IsVolumeOn;
        Haptics.Current.VibrationOn = IsVibrationOn;
    }

    public override void Awake() => ApplyStoredSettings();

    // The icons show the stored switches whenever the panel appears, also after a restart of the game.
    public override void OnEnable()
    {
        ShowIcon(volumeToggle, IsVolumeOn);
        ShowIcon(vibrationToggle, IsVibrationOn);
    }

    /// <summary>Opens the panel when shut and shuts it when open, with the language button.</summary>
    public void OpenSettingsPanel()
    {
        isOpened = !isOpened;
        Node.SetActive(isOpened);
        if (Alive(languagesButton)) languagesButton.SetActive(isOpened);
    }

    /// <summary>Shuts the panel and the language button if they are open.</summary>
    public void CloseSettingsPanel()
    {
        if (isOpened) OpenSettingsPanel();
    }

    /// <summary>Flips the sound switch.</summary>
    public void ToggleVolume()
    {
        Flip(VolumeKey, volumeToggle);
        ApplyStoredSettings();
    }

    /// <summary>Flips the vibration switch.</summary>
    public void ToggleVibration()
    {
        Flip(VibrationKey, vibrationToggle);
        ApplyStoredSettings();
    }

    private static void Flip(string key, Image? icon)
    {
        bool wasOn = Prefs.GetInt(key, 1) == 1;
        if (Alive(icon))
        {
            // A fade still running from a quick earlier tap would fight this one.
            Tweens.Kill(icon);
            Tweens.Alpha(() => icon.color, c => icon.color = c, wasOn ? OffAlpha : OnAlpha, FadeTime, icon);
        }
        Prefs.SetInt(key, wasOn ? 0 : 1);
    }

    private static void ShowIcon(Image? icon, bool on)
    {
        if (!Alive(icon)) return;
        Tweens.Kill(icon);
        icon.alpha = on ? OnAlpha : OffAlpha;
    }
}
