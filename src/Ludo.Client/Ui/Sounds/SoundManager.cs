using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Audio;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Ui.Sounds;

/// <summary>
/// The one sound player of the run: every screen plays its effects, the background music and the
/// vibration through it. Each sound is gated by a switch in the preference store (AUDIO, MUSIC, VIBRATE)
/// that allows playing only when its stored value is exactly 1; a switch never written falls back to the
/// sound's own default (menu sounds and music silent, game sounds and vibration on).
/// </summary>
public sealed class SoundManager : SingleInstance<SoundManager>
{
    /// <summary>Name of the node that carries the sound player.</summary>
    public const string NodeName = "SoundManager";

    private IVibrator _vibrator = new DesktopVibrator();

    /// <summary>The device's vibration motor; the desktop has none.</summary>
    public IVibrator Vibrator
    {
        get => _vibrator;
        set => _vibrator = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Creates the sound player on the stage's persistent root (it survives scene loads) and starts the music its switch allows.</summary>
    public static SoundManager Create(Stage stage, IVibrator? vibrator = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node node = stage.PersistentRoot.AddChild(NodeName);
        node.SurvivesSceneLoads = true;
        SoundManager manager = node.AddBehaviour(new SoundManager { Vibrator = vibrator ?? new DesktopVibrator() });
        manager.backgroundMusic();
        return manager;
    }

    /// <summary>Starts the background loop when MUSIC is 1 (it keeps playing if already on); otherwise stops it.</summary>
    public void backgroundMusic()
    {
        IAudio audio = RequireStage().Audio;
        if (Allows(Constants.PKeys.MUSIC, whenUnset: false))
        {
            if (audio.CurrentMusic != SoundNames.Background)
            {
                audio.PlayMusic(SoundNames.Background, looping: true);
            }
        }
        else
        {
            audio.StopMusic();
        }
    }

    public void buttonClickMusic()
    {
        Effect(SoundNames.ButtonClick, whenUnset: false);
    }

    public void popUpMusic()
    {
        Effect(SoundNames.PopUp, whenUnset: false);
    }

    public void claimRewardMusic()
    {
        Effect(SoundNames.ClaimReward, whenUnset: false);
    }

    public void WinnerScreenMusic()
    {
        Effect(SoundNames.WinnerScreen, whenUnset: true);
    }

    public void lossScreenMusic()
    {
        Effect(SoundNames.LossScreen, whenUnset: true);
    }

    public void roomLockedMusic()
    {
        Effect(SoundNames.RoomLocked, whenUnset: true);
    }

    public void playerWinMusic()
    {
        Effect(SoundNames.PlayerWin, whenUnset: true);
    }

    public void pinMoveMusic()
    {
        Effect(SoundNames.PinMove, whenUnset: true);
    }

    public void homeEnterPinMusic()
    {
        Effect(SoundNames.HomeEnterPin, whenUnset: true);
    }

    public void diceClickMusic()
    {
        Effect(SoundNames.DiceClick, whenUnset: true);
    }

    public void biteSoundMusic()
    {
        Effect(SoundNames.BiteSound, whenUnset: true);
    }

    /// <summary>Buzzes the device once when VIBRATE allows it.</summary>
    public void vibration()
    {
        if (Allows(Constants.PKeys.VIBRATE, whenUnset: true))
        {
            _vibrator.Vibrate();
        }
    }

    private void Effect(string clip, bool whenUnset)
    {
        if (Allows(Constants.PKeys.AUDIO, whenUnset))
        {
            RequireStage().Audio.PlayEffect(clip);
        }
    }

    private bool Allows(string key, bool whenUnset)
    {
        PreferenceStore preferences = RequireStage().Preferences;
        return preferences.HasKey(key) ? preferences.GetInt(key) == 1 : whenUnset;
    }
}
