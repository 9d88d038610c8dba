using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.PlayResponsibly;

/// <summary>
/// The session reminder the player chose on "Play responsibly": after that many minutes of this run (counted on the
/// real clock, in any scene) a message says how long they have played, and again each time as long after. The lobby
/// reads the limit from the service each time it opens, so a change takes effect at the next lobby.
/// </summary>
public sealed class SessionReminder : Behaviour
{
    public const string NodeName = "SessionReminder";

    private double _started = -1;
    private double _nextAt = double.MaxValue;

    /// <summary>The reminder's interval in minutes; 0 when none is set.</summary>
    public int Minutes { get; private set; }

    public static string Text(int minutes) =>
        "You have been playing for " + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes. Remember to take a break.";

    /// <summary>The run's reminder, made the first time a lobby asks for it.</summary>
    public static SessionReminder Of(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.PersistentRoot.Find(NodeName)?.GetBehaviour<SessionReminder>()
            ?? stage.PersistentRoot.AddChild(NodeName).AddBehaviour(new SessionReminder());
    }

    /// <summary>Reminds every <paramref name="minutes"/> minutes from the run's start (0 stops the reminders).</summary>
    public void Arm(int minutes)
    {
        Minutes = Math.Max(0, minutes);
        double started = _started < 0 ? Clock.RealTime : _started;
        double interval = Minutes * 60.0;
        _nextAt = Minutes == 0 ? double.MaxValue : started + (Math.Floor((Clock.RealTime - started) / interval) + 1) * interval;
    }

    protected override void Update()
    {
        if (_started < 0)
        {
            _started = Clock.RealTime;
        }
        if (Clock.RealTime >= _nextAt)
        {
            int played = (int)Math.Round((Clock.RealTime - _started) / 60.0);
            MessageView.On(Stage)?.show(Text(played), true);
            _nextAt += Minutes * 60.0;
        }
    }
}
