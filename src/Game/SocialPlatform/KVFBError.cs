/*
 * Names the reasons a social-network request hands to its failure handler, and maps each to a
 * fixed English text.
 */
namespace Noctaris.SocialPlatform;

/// <summary>The error codes of social-network requests and their descriptions.</summary>
public class KVFBError
{
    public enum EErrorCode
    {
        NOT_SUPPORTED = 0,
        NOT_LOGGED_IN = 1,
        NO_INTERNET_CONNECTION = 2,
        PERMISSION_DENIED = 3,
        UNKNOWN = 4,
    }

    /// <summary>
    /// The last arm serves UNKNOWN and any undefined value, so (EErrorCode)7 gives "Unknown!"
    /// instead of throwing.
    /// </summary>
    public static string GetDescription(EErrorCode code) => code switch
    {
        EErrorCode.NOT_SUPPORTED => "Not Supported!",
        EErrorCode.NOT_LOGGED_IN => "Please Sign In!",
        EErrorCode.NO_INTERNET_CONNECTION => "No Internet Connection!",
        EErrorCode.PERMISSION_DENIED => "Permission Denied",
        _ => "Unknown!",
    };
}
