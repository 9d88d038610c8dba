/*
 * Builds the web service's endpoint addresses from one settable base, next to a few page and share
 * addresses that are set separately. An endpoint property stores nothing: it joins BASE_URL and
 * its path again on each read, so a new base applies from the next read, while a string read
 * earlier keeps the old one. The page and share addresses do not follow BASE_URL; moving to
 * another deployment means setting them as well. The state is static and therefore shared by the
 * whole process.
 */
using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Model;

public static partial class Constants
{
    /// <summary>
    /// The web service's addresses: each is the base address followed by the endpoint's path. The base
    /// and the brand's public pages are deployment settings, set once by the composition root (and by the
    /// developer screen) before the first call.
    /// </summary>
    [SuppressMessage("Naming", "CA1707", Justification = "Endpoint names are the ones every screen uses.")]
    [SuppressMessage("Design", "CA1056", Justification = "Addresses are decorated and signed as text.")]
    public static class SiteUrl
    {
        /// <summary>The base address of the web service, ending with "/".</summary>
        public static string BASE_URL { get; set; } = "http://127.0.0.1:7980/";

        /// <summary>The brand's tax deduction rules page.</summary>
        public static string TDS_RULES { get; set; } = "http://127.0.0.1:7980/tds-rules.html";

        /// <summary>The brand's privacy policy page.</summary>
        public static string PRIVACY { get; set; } = "http://127.0.0.1:7980/privacy-policy.html";

        /// <summary>The brand's terms and conditions page.</summary>
        public static string TermsNCondition { get; set; } = "http://127.0.0.1:7980/terms-conditions.html";

        /// <summary>The public share link of the app, opened when no package address is known.</summary>
        public static string ShareUrl { get; set; } = "http://127.0.0.1:7980/";

        /// <summary>The public share link for the other phone platform; not used.</summary>
        public static string ShareUrlIpa { get; set; } = "http://127.0.0.1:7980/";

        /// <summary>
        /// Plain concatenation adds no separator, so the base must bring its own slash: with a base
        /// ending in "7980/" this gives "7980/api/v1/forgotpassword", without the slash
        /// "7980api/v1/forgotpassword". A null base counts as empty text and leaves just the
        /// relative path, with no exception here.
        /// </summary>
        public static string FORGATE_PASSWORD_URL => BASE_URL + "api/v1/forgotpassword";
        public static string GAME_SETTING_URL => BASE_URL + "api/v1/appsetting";
        /// <summary>
        /// The product list is on v2 while the purchase endpoint below stays on v1; versions are
        /// chosen per endpoint, so they cannot be raised by one shared change.
        /// </summary>
        public static string SHOP_PRODUCT_LIST_URL => BASE_URL + "api/v2/shop/chips";
        public static string IAP_PURCHASE_DATA => BASE_URL + "api/v1/shop/chips/purchase";
        public static string PROFILE_IMAGE_UPLOAD_URL => BASE_URL + "api/v1/profileimageupdate";
        public static string INSTALL_REFERRER_URL => BASE_URL + "api/v1/installreferrer";
        public static string WELCOM_POPUP_URL => BASE_URL + "api/v1/welcome";
        public static string FCM_URL => BASE_URL + "api/v1/fcm";
        public static string AD_QV_URL => BASE_URL + "api/v1/ads";
        public static string ADD_CASH_BANNER_URL => BASE_URL + "api/v1/addcash-banner";
        public static string HAS_SOCIAL => BASE_URL + "api/v1/hassocial";
        /// <summary>
        /// Lies under "web/" rather than "api/", and ends with a slash, so text appended to it
        /// becomes the next path segment.
        /// </summary>
        public static string OPEN_IN_BROWSER => BASE_URL + "web/login/";
        public static string LOTTERY_INFO => BASE_URL + "api/v1/lottery/today-lottery-info";
        public static string LOTTERY_CLAIM => BASE_URL + "api/v1/lottery/claim-lottery-prize";
        public static string STACKTRACE_URL => BASE_URL + "api/v1/stacktrace";
        /// <summary>
        /// The path speaks of "kycid" where the property says PANCARD; search for the path text
        /// when matching server logs to this call.
        /// </summary>
        public static string GET_PANCARD => BASE_URL + "api/v1/getkycid";
        public static string UPDATE_PANCARD => BASE_URL + "api/v1/kycid/handler";
        public static string GET_BANK_ACCOUNT => BASE_URL + "api/v1/getkycbank";
        public static string VERIFY_BANK_ACCOUNT => BASE_URL + "api/v1/verification/bank";
        public static string UPDATE_BANK_ACCOUNT => BASE_URL + "api/v1/kycbank/handler";
        public static string GET_UPIS => BASE_URL + "api/v1/getkycupi";
        public static string VERIFY_UPI => BASE_URL + "api/v1/verification/upi";
        public static string UPDATE_UPI => BASE_URL + "api/v1/kycupi/handler";
        public static string RESEND_EMAIL_OTP => BASE_URL + "api/v1/verification-email-otp-send";
        public static string EMAIL_OTP_VERIFY => BASE_URL + "api/v1/verification-email-otp/handler";
        public static string RESEND_SMS_OTP => BASE_URL + "api/v1/verification-mobile-otp-send";
        public static string SMS_OTP_VERIFY => BASE_URL + "api/v1/verification-mobile-otp/handler";
        /// <summary>
        /// A separate path from RESEND_SMS_OTP, which has no "login-" in it; the matching verify
        /// addresses are split the same way, so a send and its verify should come from the same
        /// pair.
        /// </summary>
        public static string RESEND_LOGIN_SMS_OTP => BASE_URL + "api/v1/login-mobile-otp-send";
        public static string LOGIN_SMS_OTP_VERIFY => BASE_URL + "api/v1/login-mobile-otp/handler";
        public static string GET_WITHDRAWAL_REQUEST => BASE_URL + "api/v1/withdraw-req-list";
        public static string MAKE_WITHDRAWAL_REQUEST => BASE_URL + "api/v1/make-withdraw-req";
        public static string CANCEL_WITHDRAWAL_REQUEST => BASE_URL + "api/v1/cancel-withdraw-req";
        /// <summary>
        /// Ends with a slash, unlike SET_ADD_CASH_DETAIL below, so a caller adding a segment must
        /// not add another slash.
        /// </summary>
        public static string GET_ADD_CASH_LINK => BASE_URL + "api/v1/paymentapi/getpaymentlink/";
        public static string SET_ADD_CASH_DETAIL => BASE_URL + "api/v1/paymentapi/setpaymentdetail";
        public static string UPDATE_KING_LUDO_RESULT => BASE_URL + "king/resultupdate";
        /// <summary>
        /// A folder prefix, not a complete address: appending "a.png" gives "upload/image/a.png"
        /// under the base. The two banner prefixes below work the same way with their own folders.
        /// </summary>
        public static string DOWNLOAD_IMAGE_PATH => BASE_URL + "upload/image/";
        public static string DOWNLOAD_HOME_BANNER_PATH => BASE_URL + "upload/homebanner/";
        public static string DOWNLOAD_ADD_CASH_BANNER_PATH => BASE_URL + "upload/addcashbanner/";
        public static string LEADERBOARD => BASE_URL + "ludo/leaderboard";
        public static string LEADERBOARD_WINNER => BASE_URL + "ludo/leaderboard-winner";
        public static string WALLET_STATEMENT => BASE_URL + "web/ac/fullwallet/";
        public static string DEPOSIT_STATEMENT => BASE_URL + "web/ac/depositwallet/";
        /// <summary>
        /// Sits under "api/v1/" without a closing slash, whereas the neighbouring statements are
        /// under "web/ac/" and end with one; they are not interchangeable as prefixes.
        /// </summary>
        public static string REFERRAL_STATEMENT => BASE_URL + "api/v1/referral";
        public static string TRANSACTION_HISTORY => BASE_URL + "web/ac/transactions/";
        public static string BONUS_EXPIRED_HISTORY => BASE_URL + "web/ac/bonusexpired-list/";
        public static string MY_OFFERSs => BASE_URL + "api/v1/app/myoffers";
        /// <summary>
        /// Both versions of the offers endpoint are available side by side; changing this path does
        /// not affect callers of MY_OFFERSs.
        /// </summary>
        public static string MY_OFFERSV2 => BASE_URL + "api/v2/app/myoffers";
        public static string ADD_CASH => BASE_URL + "payment/cashfree/";
        public static string DAILY_SPINNER_DATA => BASE_URL + "api/v1/ac/daily-spinner-data-for-me";
        /// <summary>
        /// Repeats the path of DAILY_SPINNER_DATA and adds "/claim"; it is not derived from that
        /// property, so a renamed path must be changed in both.
        /// </summary>
        public static string DAILY_SPINNER_CLAIM => BASE_URL + "api/v1/ac/daily-spinner-data-for-me/claim";
        public static string NET_PROFIT => BASE_URL + "api/v1/ac/net-profit-me";
        public static string GET_MOBILE_OTP => BASE_URL + "api/v1/otplogin/getmobileotp";
        /// <summary>
        /// Differs from VERIFY_MOBILE_OTP by the "-login" in its last segment; the two are separate
        /// endpoints.
        /// </summary>
        public static string VERIFY_MOBILE_LOGIN_OTP => BASE_URL + "api/v1/otplogin/verify-mobile-login-otp";
        public static string VERIFY_MOBILE_OTP => BASE_URL + "api/v1/otplogin/verify-mobile-otp";
        public static string REGISTRATION_WITH_MOBILE => BASE_URL + "api/v1/registration/mobile";
        public static string GET_PROFILE => BASE_URL + "api/v1/user/profile";
        public static string UPDATE_PROFILE => BASE_URL + "api/v1/user/profileupdate";
        public static string GET_WALLET => BASE_URL + "api/v1/user/wallet";
    }
}
