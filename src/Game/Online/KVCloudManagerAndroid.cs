namespace Noctaris.Online;

/// <summary>The cloud manager that the application root adds when none exists.</summary>
public class KVCloudManagerAndroid : KVCloudManager
{
}
