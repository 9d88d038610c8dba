/*
 * Holds the request parameter keys as compile-time string constants, so callers name a key once
 * and a misspelt name fails to build. The text on the right is what counts as the key; the
 * identifier often matches it but not always, as with CreatedBy and "createdBy". Keys compare by
 * exact case, and several pairs here differ in nothing else. Because constants are copied into the
 * assemblies that use them, changing a value requires rebuilding those assemblies too.
 */
using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Model;

public static partial class Constants
{
    /// <summary>The key names of request parameters, shared by the web forms and the realtime requests.</summary>
    [SuppressMessage("Naming", "CA1707", Justification = "Key names are the ones every screen uses.")]
    [SuppressMessage("Naming", "CA1708", Justification = "Keys that differ only in case are distinct keys.")]
    public static class Param
    {
        public const string status = "status";

        public const string platform = "platform";

        public const string GAME_ID = "GAME_ID";

        public const string GAME_SUB_TYPE = "GAME_SUB_TYPE";

        public const string USERNAME = "USERNAME";

        /// <summary>
        /// The identifier and the key differ here: a request built with FULL_NAME carries
        /// "fullName", so look for that text when reading a payload.
        /// </summary>
        public const string FULL_NAME = "fullName";

        public const string State = "state";

        public const string AGENT_ID = "agentId";

        public const string REFFER_ID = "refferId";

        public const string EMAIL_ID = "email";

        public const string PASSWORD = "PASSWORD";

        public const string GENDER = "GENDER";

        public const string SOCIAL_ID = "SOCIAL_ID";

        public const string LOGIN_TYPE = "LOGIN_TYPE";

        public const string USER_NATIONALITY = "USER_NATIONALITY";

        public const string USER_LIVING_COUNTRY = "USER_LIVING_COUNTRY";

        public const string DEVICE_ID = "DEVICE_ID";

        public const string DEVICE_TYPE = "DEVICE_TYPE";

        public const string MOBILE_NO = "MOBILE_NO";

        public const string IMAGE = "IMAGE";

        public const string OLD_PASSWORD = "OLD_PASSWORD";

        public const string NEW_PASSWORD = "NEW_PASSWORD";

        public const string NAME = "NAME";

        public const string SIZE = "SIZE";

        public const string DATA = "DATA";

        /// <summary>
        /// Same text as PKeys.ROOM_NAME but an independent constant: this one names a request
        /// field, that one a stored preference, and changing either leaves the other alone.
        /// </summary>
        public const string ROOM_NAME = "ROOM_NAME";

        public const string DICE = "DICE";

        public const string PIN_ID = "PIN_ID";

        public const string PIN_POS = "PIN_POS";

        public const string BYTE_PIN = "BYTE_PIN";

        public const string rooms = "rooms";

        public const string accessToken = "accessToken";

        public const string id = "id";

        public const string receipt = "receipt";

        /// <summary>
        /// Distinct from IMAGE: a value put under "image" is not found under "IMAGE".
        /// </summary>
        public const string image = "image";

        public const string socialId = "socialId";

        public const string socialType = "socialType";

        /// <summary>
        /// Lower-case counterpart of OLD_PASSWORD, as new_password is of NEW_PASSWORD; swapping one
        /// for the other changes the field name in the request.
        /// </summary>
        public const string old_password = "old_password";

        public const string new_password = "new_password";

        public const string CODE = "CODE";

        public const string MESSAGE = "MESSAGE";

        public const string TYPE = "type";

        public const string TO = "to";

        /// <summary>
        /// Differs from USERNAME only in case, so the two are separate keys.
        /// </summary>
        public const string userName = "userName";

        public const string minAmount = "minAmount";

        public const string amount = "amount";

        public const string appName = "appName";

        public const string versionCode = "versionCode";

        public const string versionName = "versionName";

        public const string androidVersion = "androidVersion";

        public const string phoneModel = "phoneModel";

        public const string deviceId = "deviceId";

        public const string referrerUrl = "referrerUrl";

        public const string referrerClickTime = "referrerClickTime";

        public const string appInstallTime = "appInstallTime";

        public const string instantExperienceLaunched = "instantExperienceLaunched";

        public const string token = "token";

        public const string code = "code";

        public const string userId = "userId";

        public const string sourceId = "sourceId";

        /// <summary>
        /// The dot is part of the key text, which makes this a different key from userName.
        /// </summary>
        public const string userNam = "user.userName";

        public const string Session = "Session";

        public const string Player = "Player";

        public const string CreatedBy = "createdBy";
    }
}
