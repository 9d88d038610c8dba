using Ludo.Client.Platform;
using Ludo.Client.Ui.Sounds;

namespace Ludo.Client.Tests.Ui.Sounds;

public class SoundManagerTests
{
    private readonly ToolkitStage _stage = new();
    private readonly CountingVibrator _vibrator = new();

    /// <summary>
    /// Counts the calls instead of moving any hardware, so a test can tell one vibration from none.
    /// </summary>
    private sealed class CountingVibrator : IVibrator
    {
        public int Count { get; private set; }

        public void Vibrate()
        {
            Count++;
        }
    }

    /// <summary>Every effect operation, its clip, and whether it plays before AUDIO was ever written.</summary>
    public static TheoryData<string, string, bool> Effects => new()
    {
        { nameof(SoundManager.buttonClickMusic), SoundNames.ButtonClick, false },
        { nameof(SoundManager.popUpMusic), SoundNames.PopUp, false },
        { nameof(SoundManager.claimRewardMusic), SoundNames.ClaimReward, false },
        { nameof(SoundManager.WinnerScreenMusic), SoundNames.WinnerScreen, true },
        { nameof(SoundManager.lossScreenMusic), SoundNames.LossScreen, true },
        { nameof(SoundManager.roomLockedMusic), SoundNames.RoomLocked, true },
        { nameof(SoundManager.playerWinMusic), SoundNames.PlayerWin, true },
        { nameof(SoundManager.pinMoveMusic), SoundNames.PinMove, true },
        { nameof(SoundManager.homeEnterPinMusic), SoundNames.HomeEnterPin, true },
        { nameof(SoundManager.diceClickMusic), SoundNames.DiceClick, true },
        { nameof(SoundManager.biteSoundMusic), SoundNames.BiteSound, true },
    };

    /// <summary>
    /// The keys must match the operation names in Effects. A row added there without an entry here
    /// fails with a missing key when Play looks it up.
    /// </summary>
    private static readonly Dictionary<string, Action<SoundManager>> s_operations = new()
    {
        [nameof(SoundManager.buttonClickMusic)] = s => s.buttonClickMusic(),
        [nameof(SoundManager.popUpMusic)] = s => s.popUpMusic(),
        [nameof(SoundManager.claimRewardMusic)] = s => s.claimRewardMusic(),
        [nameof(SoundManager.WinnerScreenMusic)] = s => s.WinnerScreenMusic(),
        [nameof(SoundManager.lossScreenMusic)] = s => s.lossScreenMusic(),
        [nameof(SoundManager.roomLockedMusic)] = s => s.roomLockedMusic(),
        [nameof(SoundManager.playerWinMusic)] = s => s.playerWinMusic(),
        [nameof(SoundManager.pinMoveMusic)] = s => s.pinMoveMusic(),
        [nameof(SoundManager.homeEnterPinMusic)] = s => s.homeEnterPinMusic(),
        [nameof(SoundManager.diceClickMusic)] = s => s.diceClickMusic(),
        [nameof(SoundManager.biteSoundMusic)] = s => s.biteSoundMusic(),
    };

    private static void Play(SoundManager sounds, string operation)
    {
        s_operations[operation](sounds);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void On_a_fresh_install_menu_sounds_are_silent_and_game_sounds_play(string operation, string clip, bool playsWhenUnset)
    {
        SoundManager sounds = SoundManager.Create(_stage.Stage, _vibrator);

        Play(sounds, operation);

        // The whole list is compared, so a wrong clip or a second effect fails too. With AUDIO
        // unset, buttonClickMusic must leave the list empty, while diceClickMusic must leave
        // exactly its own clip.
        Assert.Equal(playsWhenUnset ? [clip] : [], _stage.Audio.Effects);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Audio_set_to_one_plays_every_effect_and_any_other_value_silences_it(string operation, string clip, bool playsWhenUnset)
    {
        // The shared rows carry three values, so the parameter has to be here although the default
        // does not matter once AUDIO is set.
        _ = playsWhenUnset;
        SoundManager sounds = SoundManager.Create(_stage.Stage, _vibrator);

        // One player goes through 1, 2 and 0 in turn. A single clip at the end shows that the
        // preference is read anew at each call and that only the first value let the effect
        // through.
        _stage.Preferences.SetInt("AUDIO", 1);
        Play(sounds, operation);
        _stage.Preferences.SetInt("AUDIO", 2);
        Play(sounds, operation);
        _stage.Preferences.SetInt("AUDIO", 0);
        Play(sounds, operation);

        Assert.Equal([clip], _stage.Audio.Effects);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void Vibration_follows_its_switch_and_is_on_when_unset(int? stored, int expected)
    {
        // A null row leaves VIBRATE unwritten, which is a different case from a stored 0: unset
        // vibrates once, 0 does not.
        if (stored is int value)
        {
            _stage.Preferences.SetInt("VIBRATE", value);
        }

        SoundManager.Create(_stage.Stage, _vibrator).vibration();

        Assert.Equal(expected, _vibrator.Count);
    }

    [Fact]
    public void Music_is_off_on_a_fresh_install()
    {
        SoundManager.Create(_stage.Stage, _vibrator);

        Assert.Null(_stage.Audio.CurrentMusic);
    }

    [Fact]
    public void Music_starts_on_creation_when_switched_on_and_stops_when_switched_off()
    {
        // The switch has to be stored before Create, since creation is what starts the music here.
        _stage.Preferences.SetInt("MUSIC", 1);
        SoundManager sounds = SoundManager.Create(_stage.Stage, _vibrator);
        Assert.Equal(SoundNames.Background, _stage.Audio.CurrentMusic);
        Assert.True(_stage.Audio.MusicLoops);

        _stage.Preferences.SetInt("MUSIC", 2);
        // Writing the preference does not by itself change what plays in this test;
        // backgroundMusic is called after each change to apply it, stopping at 2 and starting
        // again at 1.
        sounds.backgroundMusic();
        Assert.Null(_stage.Audio.CurrentMusic);

        _stage.Preferences.SetInt("MUSIC", 1);
        sounds.backgroundMusic();
        Assert.Equal(SoundNames.Background, _stage.Audio.CurrentMusic);
    }

    [Fact]
    public void The_sound_player_survives_scene_loads_and_clears_its_instance_when_destroyed()
    {
        SoundManager sounds = SoundManager.Create(_stage.Stage, _vibrator);
        _stage.Stage.Scenes.Register("Lobby", root => root.AddChild("LobbyScreen"));
        _stage.Stage.Scenes.Load("Lobby");
        _stage.Frame();
        // The same instance must be found after the load, not merely some sound player, so a
        // rebuilt one would fail.
        Assert.Same(sounds, SoundManager.On(_stage.Stage));

        sounds.Node.Destroy();
        // No frame runs between Destroy and this check, so the lookup has to be cleared as part of
        // destroying the node.
        Assert.Null(SoundManager.On(_stage.Stage));
    }

    [Fact]
    public void Each_stage_reaches_its_own_sound_player()
    {
        var other = new ToolkitStage();
        SoundManager mine = SoundManager.Create(_stage.Stage, _vibrator);
        // The second player is created last. If the lookup ignored its stage, this one would take
        // the first one's place and the check on mine would fail.
        SoundManager theirs = SoundManager.Create(other.Stage);

        Assert.Same(mine, SoundManager.On(_stage.Stage));
        Assert.Same(theirs, SoundManager.On(other.Stage));
    }
}
