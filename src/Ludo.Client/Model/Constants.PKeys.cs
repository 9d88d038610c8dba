using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Model;

public static partial class Constants
{
    /// <summary>
    /// The keys under which values live in the preference store. Numbers are stored as integers and flags
    /// as 0/1 unless the key says otherwise.
    /// </summary>
    [SuppressMessage("Naming", "CA1707", Justification = "Key names are the ones every screen uses.")]
    public static class PKeys
    {
        public const string apiBaseUrl = "apiBaseUrl";

        public const string host = "host";

        public const string isUdp = "isUdp";

        public const string isLocal = "isLocal";

        public const string udpPort = "udpPort";

        public const string tcpPort = "tcpPort";

        public const string wsPort = "wsPort";

        public const string wssPort = "wssPort";

        public const string sslEnable = "sslEnable";

        public const string cashGame = "cashGame";

        public const string repoter = "repoter";

        /// <summary>The web service access token; empty when signed out.</summary>
        public const string ACCESS_TOKEN = "ACCESS_TOKEN";

        /// <summary>The room of the current match.</summary>
        public const string ROOM_NAME = "ROOM_NAME";

        public const string roomCategory = "roomCategory";

        public const string COMPUTER_PLAYER = "COMPUTER_PLAYER";

        /// <summary>1 when the board resumes a running match.</summary>
        public const string RECONNECT = "RECONNECT";

        /// <summary>1 for an online match, 0 for an offline one.</summary>
        public const string ONLINE_PLAYER = "ONLINE_PLAYER";

        public const string AUDIO = "AUDIO";

        public const string MUSIC = "MUSIC";

        public const string VIBRATE = "VIBRATE";

        public const string NOTIFICATION = "NOTIFICATION";

        /// <summary>The private table code.</summary>
        public const string CODE = "CODE";

        /// <summary>The entry fee of the chosen table, stored as a float.</summary>
        public const string ENTRY_AMOUNT = "ENTRY_AMOUNT";

        public const string MULTI_PLAYER = "MULTI_PLAYER";

        public const string SINGLE_ORTEAM_UP = "SINGLE_ORTEAM_UP";

        /// <summary>Milliseconds since 1970, as text.</summary>
        public const string LAST_TIME = "lastTime";

        /// <summary>Milliseconds since 1970, as text.</summary>
        public const string LAST_TIME_ONLOBBY = "lastTimeOnLobby";

        public const string LAST_TIME_FOR_WELCOMEPOPUP = "lastTimeForWelcomePopUP";

        public const string RewardVideo = "RewardVideo";

        /// <summary>"true" once the install referral has been reported.</summary>
        public const string oldUser = "oldUser";

        /// <summary>The push notification token.</summary>
        public const string Token = "Token";

        public const string EmailOTPCode = "EmailOTPCode";

        public const string MobileOTPCode = "MobileOTPCode";

        public const string MobileOTP = "MobileOTP";

        public const string LastEmailOtpSendTime = "LastEmailOtpSendTime";

        public const string LastSMSOtpSendTime = "LastSMSOtpSendTime";

        public const string IndexPinValue = "IndexPinValue";

        public const string ReferCode = "ReferCode";

        public const string AgentCode = "AgentCode";

        /// <summary>The name of the last scene.</summary>
        public const string LAST_SCENE = "LAST_SCENE";

        public const string DailySpinnerClaimTime = "DailySpinnerClaimTime";
    }
}
