/*
 * Builds web addresses as plain text; nothing here sends, checks or escapes them. The endpoint
 * properties store nothing: each read joins the current BASE_URL to a fixed path, so setting
 * BASE_URL moves them all from the next read on, while text a caller read earlier keeps the old
 * base. The public pages, the support address and the share link can be set only while the object
 * is being created, and they do not follow BASE_URL.
 */
using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Net.Web;

/// <summary>
/// The web service's addresses for one run: each is the base address followed by the endpoint's path.
/// The base comes from the run's server settings (and the developer screen may point it elsewhere); the
/// brand's public pages are deployment settings.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Endpoint names are the ones every screen uses.")]
[SuppressMessage("Design", "CA1056", Justification = "Addresses are decorated and signed as text.")]
public sealed class SiteUrls(string baseUrl)
{
    /// <summary>The base address of the web service, ending with "/".</summary>
    public string BASE_URL { get; set; } = baseUrl;

    /// <summary>The brand's tax deduction rules page.</summary>
    public string TDS_RULES { get; init; } = "http://127.0.0.1:7980/tds-rules.html";

    /// <summary>The brand's privacy policy page.</summary>
    public string PRIVACY { get; init; } = "http://127.0.0.1:7980/privacy-policy.html";

    /// <summary>The brand's terms and conditions page.</summary>
    public string TermsNCondition { get; init; } = "http://127.0.0.1:7980/terms-conditions.html";

    /// <summary>Where players write to support.</summary>
    public string SupportEmail { get; init; } = "support@ludo.invalid";

    /// <summary>The public share link of the app, opened when no package address is known.</summary>
    public string ShareUrl { get; init; } = "http://127.0.0.1:7980/";

    /// <summary>
    /// The join adds no separator, so the paths rely on the base ending with "/" and do not start
    /// with one themselves. A base ending in "host" would give "hostapi/v1/forgotpassword", and one
    /// ending in "host//" would keep both slashes.
    /// </summary>
    public string FORGATE_PASSWORD_URL => BASE_URL + "api/v1/forgotpassword";
    public string RESET_PASSWORD_URL => BASE_URL + "api/v1/resetpassword";
    public string LOGOUT_EVERYWHERE => BASE_URL + "api/v1/user/logout-everywhere";
    /// <summary>
    /// The path ends with "/", so text appended by a caller becomes the next segment: adding "x"
    /// gives "standin/x". Dropping the slash would turn that into "standinx". The same holds for
    /// the other paths below that end this way.
    /// </summary>
    public string SOCIAL_STAND_IN => BASE_URL + "api/v1/social/standin/";
    public string GAME_SETTING_URL => BASE_URL + "api/v1/appsetting";
    /// <summary>
    /// The version is part of each path, not of the base: this list is under v2 while the purchase
    /// path after it is under v1, so one can change version without the other.
    /// </summary>
    public string SHOP_PRODUCT_LIST_URL => BASE_URL + "api/v2/shop/chips";
    public string IAP_PURCHASE_DATA => BASE_URL + "api/v1/shop/chips/purchase";
    public string PROFILE_IMAGE_UPLOAD_URL => BASE_URL + "api/v1/profileimageupdate";
    public string INSTALL_REFERRER_URL => BASE_URL + "api/v1/installreferrer";
    public string WELCOM_POPUP_URL => BASE_URL + "api/v1/welcome";
    public string FCM_URL => BASE_URL + "api/v1/fcm";
    public string AD_QV_URL => BASE_URL + "api/v1/ads";
    public string ADD_CASH_BANNER_URL => BASE_URL + "api/v1/addcash-banner";
    public string HAS_SOCIAL => BASE_URL + "api/v1/hassocial";
    public string OPEN_IN_BROWSER => BASE_URL + "web/login/";
    public string LOTTERY_INFO => BASE_URL + "api/v1/lottery/today-lottery-info";
    public string LOTTERY_CLAIM => BASE_URL + "api/v1/lottery/claim-lottery-prize";
    public string LOTTERY_DRAW => BASE_URL + "api/v1/lottery/draw";
    public string STACKTRACE_URL => BASE_URL + "api/v1/stacktrace";
    /// <summary>
    /// The GET_ prefix belongs to the name only. The property yields an address, and the HTTP
    /// method is not decided here.
    /// </summary>
    public string GET_PANCARD => BASE_URL + "api/v1/getkycid";
    public string UPDATE_PANCARD => BASE_URL + "api/v1/kycid/handler";
    public string GET_BANK_ACCOUNT => BASE_URL + "api/v1/getkycbank";
    public string VERIFY_BANK_ACCOUNT => BASE_URL + "api/v1/verification/bank";
    public string UPDATE_BANK_ACCOUNT => BASE_URL + "api/v1/kycbank/handler";
    public string GET_UPIS => BASE_URL + "api/v1/getkycupi";
    public string VERIFY_UPI => BASE_URL + "api/v1/verification/upi";
    public string UPDATE_UPI => BASE_URL + "api/v1/kycupi/handler";
    /// <summary>
    /// The email, SMS and login SMS codes each have a pair of paths: one ending in "-otp-send", and
    /// one ending in "-otp/handler" that takes the verification.
    /// </summary>
    public string RESEND_EMAIL_OTP => BASE_URL + "api/v1/verification-email-otp-send";
    public string EMAIL_OTP_VERIFY => BASE_URL + "api/v1/verification-email-otp/handler";
    public string RESEND_SMS_OTP => BASE_URL + "api/v1/verification-mobile-otp-send";
    public string SMS_OTP_VERIFY => BASE_URL + "api/v1/verification-mobile-otp/handler";
    public string RESEND_LOGIN_SMS_OTP => BASE_URL + "api/v1/login-mobile-otp-send";
    public string LOGIN_SMS_OTP_VERIFY => BASE_URL + "api/v1/login-mobile-otp/handler";
    public string GET_WITHDRAWAL_REQUEST => BASE_URL + "api/v1/withdraw-req-list";
    public string MAKE_WITHDRAWAL_REQUEST => BASE_URL + "api/v1/make-withdraw-req";
    public string CANCEL_WITHDRAWAL_REQUEST => BASE_URL + "api/v1/cancel-withdraw-req";
    public string GET_ADD_CASH_LINK => BASE_URL + "api/v1/paymentapi/getpaymentlink/";
    public string SET_ADD_CASH_DETAIL => BASE_URL + "api/v1/paymentapi/setpaymentdetail";
    public string ORDER_STATUS => BASE_URL + "api/v1/paymentapi/orderstatus";
    public string DEPOSIT_SPLIT => BASE_URL + "api/v1/paymentapi/depositsplit/";
    public string SIGN_IN_LINK => BASE_URL + "api/v1/web/signinlink";
    public string LOCAL_STORE_PURCHASE => BASE_URL + "api/v1/localstore/purchase";
    /// <summary>
    /// This path and the upload, leaderboard, web and payment ones sit directly under the base,
    /// outside "api/", so a base that already included "api/v1/" would break them.
    /// </summary>
    public string UPDATE_KING_LUDO_RESULT => BASE_URL + "king/resultupdate";
    public string DOWNLOAD_IMAGE_PATH => BASE_URL + "upload/image/";
    public string DOWNLOAD_HOME_BANNER_PATH => BASE_URL + "upload/homebanner/";
    public string DOWNLOAD_ADD_CASH_BANNER_PATH => BASE_URL + "upload/addcashbanner/";
    public string LEADERBOARD => BASE_URL + "ludo/leaderboard";
    public string LEADERBOARD_WINNER => BASE_URL + "ludo/leaderboard-winner";
    public string WALLET_STATEMENT => BASE_URL + "web/ac/fullwallet/";
    public string DEPOSIT_STATEMENT => BASE_URL + "web/ac/depositwallet/";
    public string INVOICE => BASE_URL + "web/ac/invoice/";
    public string REFERRAL_STATEMENT => BASE_URL + "api/v1/referral";
    public string TRANSACTION_HISTORY => BASE_URL + "web/ac/transactions/";
    public string BONUS_EXPIRED_HISTORY => BASE_URL + "web/ac/bonusexpired-list/";
    public string MY_OFFERSs => BASE_URL + "api/v1/app/myoffers";
    /// <summary>
    /// Differs from MY_OFFERSs only in the version segment, v2 instead of v1.
    /// </summary>
    public string MY_OFFERSV2 => BASE_URL + "api/v2/app/myoffers";
    public string ADD_CASH => BASE_URL + "payment/cashfree/";
    public string DAILY_SPINNER_DATA => BASE_URL + "api/v1/ac/daily-spinner-data-for-me";
    /// <summary>
    /// Repeats the whole DAILY_SPINNER_DATA path and adds "/claim"; it is not derived from that
    /// property, so a renamed path must be changed in both.
    /// </summary>
    public string DAILY_SPINNER_CLAIM => BASE_URL + "api/v1/ac/daily-spinner-data-for-me/claim";
    public string NET_PROFIT => BASE_URL + "api/v1/ac/net-profit-me";
    /// <summary>
    /// These "otplogin/" paths are separate from the "login-mobile-otp" pair above, and editing one
    /// set leaves the other as it was.
    /// </summary>
    public string GET_MOBILE_OTP => BASE_URL + "api/v1/otplogin/getmobileotp";
    public string VERIFY_MOBILE_LOGIN_OTP => BASE_URL + "api/v1/otplogin/verify-mobile-login-otp";
    public string VERIFY_MOBILE_OTP => BASE_URL + "api/v1/otplogin/verify-mobile-otp";
    public string REGISTRATION_WITH_MOBILE => BASE_URL + "api/v1/registration/mobile";
    public string GET_PROFILE => BASE_URL + "api/v1/user/profile";
    public string UPDATE_PROFILE => BASE_URL + "api/v1/user/profileupdate";
    public string GET_WALLET => BASE_URL + "api/v1/user/wallet";
}
