using Amazon.Runtime;
using Batik.Services.Hosting;

namespace Batik.Services.Storage.Pictures;

/// <summary>The object store's credentials, from the environment variables every S3 tool reads; they are never logged or written anywhere.</summary>
public static class ObjectStoreCredentials
{
    public const string KeyVariable = "AWS_ACCESS_KEY_ID";
    public const string SecretVariable = "AWS_SECRET_ACCESS_KEY";
    public const string SessionTokenVariable = "AWS_SESSION_TOKEN";
    public const string RegionVariable = "AWS_REGION";
    public const string DefaultRegion = "us-east-1";

    /// <param name="environment">Reads one variable; the process's environment in the services.</param>
    public static AWSCredentials From(Func<string, string?> environment)
    {
        string key = Required(environment, KeyVariable), secret = Required(environment, SecretVariable);
        return environment(SessionTokenVariable) is { Length: > 0 } token
            ? new SessionAWSCredentials(key, secret, token)
            : new BasicAWSCredentials(key, secret);
    }

    /// <summary>The region requests are signed for; S3 APIs other than Amazon's mostly accept any.</summary>
    public static string Region(Func<string, string?> environment) =>
        environment(RegionVariable) is { Length: > 0 } region ? region : DefaultRegion;

    private static string Required(Func<string, string?> environment, string name) =>
        environment(name) is { Length: > 0 } value
            ? value
            : throw new ServicesStartupException($"--object-store needs {KeyVariable} and {SecretVariable} in the environment; {name} is not set");
}
