namespace Noctaris.SocialPlatform;

/// <summary>The social-network wrapper that the application root adds when none exists. Its network binding is still to come.</summary>
public class KVFacebookWrapperAndroid : KVFacebookWrapper
{
}
