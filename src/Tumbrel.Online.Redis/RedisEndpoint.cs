using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using StackExchange.Redis;

namespace Tumbrel.Online.Redis;

/// <summary>
/// Where the room database's Redis server is: "redis://[[user]:password@]host:port" or "rediss://…" for
/// TLS. The user and password may also come from the environment (<see cref="UserVariable"/>,
/// <see cref="PasswordVariable"/>), which keeps them out of the process list. A TLS server's CA and a client
/// certificate with its key are PEM files (<see cref="CaFile"/>, <see cref="CertFile"/>, <see cref="KeyFile"/>).
/// <see cref="ToString"/> never shows the password.
/// </summary>
public sealed class RedisEndpoint
{
    /// <summary>Environment variable naming the server when "--online" is given without a URL.</summary>
    public const string UrlVariable = "TUMBREL_ONLINE";

    /// <summary>Environment variable with the password, used when the URL carries none.</summary>
    public const string PasswordVariable = "TUMBREL_ONLINE_PASSWORD";

    /// <summary>Environment variable with the user name, used when the URL carries none.</summary>
    public const string UserVariable = "TUMBREL_ONLINE_USER";

    /// <summary>Environment variable naming the PEM file of the CA that signed the TLS server's certificate.</summary>
    public const string CaVariable = "TUMBREL_ONLINE_CA";

    /// <summary>Environment variable naming the PEM file of the client certificate a TLS server asks for.</summary>
    public const string CertVariable = "TUMBREL_ONLINE_CERT";

    /// <summary>Environment variable naming the PEM file of the client certificate's private key.</summary>
    public const string KeyVariable = "TUMBREL_ONLINE_KEY";

    /// <summary>Settings-store key naming the server when neither the command line nor the environment does.</summary>
    public const string SettingKey = "OnlineDatabase";

    public const int DefaultPort = 6379;

    private RedisEndpoint(string host, int port, bool tls, string? user, string? password)
    {
        Host = host;
        Port = port;
        Tls = tls;
        User = user;
        Password = password;
    }

    public string Host { get; }
    public int Port { get; }
    public bool Tls { get; }
    public string? User { get; }
    public string? Password { get; }

    /// <summary>PEM file of the CA the TLS server's certificate must chain to; null trusts the system's CAs.</summary>
    public string? CaFile { get; private init; }

    /// <summary>PEM file of the client certificate shown to a TLS server that asks for one.</summary>
    public string? CertFile { get; private init; }

    /// <summary>PEM file of the client certificate's private key.</summary>
    public string? KeyFile { get; private init; }

    /// <summary>Reads a URL; the error never repeats the password.</summary>
    public static bool TryParse(string url, out RedisEndpoint? endpoint, out string error, string? passwordFallback = null, string? userFallback = null)
    {
        endpoint = null;
        error = "";
        var text = url.Trim();
        bool tls;
        if (text.StartsWith("redis://", StringComparison.OrdinalIgnoreCase))
        {
            tls = false;
            text = text["redis://".Length..];
        }
        else if (text.StartsWith("rediss://", StringComparison.OrdinalIgnoreCase))
        {
            tls = true;
            text = text["rediss://".Length..];
        }
        else
        {
            error = "the online database is given as redis://host:port or rediss://host:port";
            return false;
        }
        text = text.TrimEnd('/');
        string? user = null;
        string? password = null;
        var at = text.LastIndexOf('@');
        if (at >= 0)
        {
            var credentials = text[..at];
            text = text[(at + 1)..];
            var colon = credentials.IndexOf(':');
            if (colon < 0)
            {
                error = "the credentials of the online database are given as :password@ or user:password@";
                return false;
            }
            user = colon > 0 ? Uri.UnescapeDataString(credentials[..colon]) : null;
            password = Uri.UnescapeDataString(credentials[(colon + 1)..]);
            if (password.Length == 0)
            {
                password = null;
            }
        }
        password ??= string.IsNullOrEmpty(passwordFallback) ? null : passwordFallback;
        user ??= string.IsNullOrEmpty(userFallback) ? null : userFallback;

        var host = text;
        var port = DefaultPort;
        var portColon = text.LastIndexOf(':');
        if (portColon >= 0 && !text.EndsWith(']'))
        {
            host = text[..portColon];
            if (!int.TryParse(text[(portColon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                error = $"'{text[(portColon + 1)..]}' is not a port number (1 to 65535)";
                return false;
            }
        }
        host = host.Trim('[', ']');
        if (host.Length == 0 || host.Any(c => char.IsWhiteSpace(c) || c is '/' or '?' or '#' or ','))
        {
            error = "the online database URL names no valid host";
            return false;
        }
        endpoint = new RedisEndpoint(host, port, tls, user, password);
        return true;
    }

    /// <summary>
    /// The endpoint to play on: the command line's URL, else <see cref="UrlVariable"/>, else the setting; the
    /// user and password from the URL, else <see cref="UserVariable"/> and <see cref="PasswordVariable"/>; each
    /// TLS file from the command line, else its environment variable. Null with an error when none is usable.
    /// </summary>
    public static RedisEndpoint? Resolve(string? commandLineUrl, Func<string, string?> environment, string? settingUrl, out string error,
        string? caFile = null, string? certFile = null, string? keyFile = null)
    {
        var url = !string.IsNullOrWhiteSpace(commandLineUrl) ? commandLineUrl
            : !string.IsNullOrWhiteSpace(environment(UrlVariable)) ? environment(UrlVariable)
            : settingUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = $"no online database given: pass --online redis://host:port, or set {UrlVariable} or the setting \"{SettingKey}\"";
            return null;
        }
        if (!TryParse(url, out var endpoint, out error, environment(PasswordVariable), environment(UserVariable)))
        {
            return null;
        }
        return endpoint!.WithFiles(
            Given(caFile) ?? Given(environment(CaVariable)),
            Given(certFile) ?? Given(environment(CertVariable)),
            Given(keyFile) ?? Given(environment(KeyVariable)),
            out error);

        static string? Given(string? file) => string.IsNullOrWhiteSpace(file) ? null : file;
    }

    /// <summary>
    /// This endpoint with a CA file and a client certificate and key for TLS; null with an error when a file
    /// is missing, a certificate comes without its key (or a key without its certificate), or the URL is no TLS one.
    /// </summary>
    public RedisEndpoint? WithFiles(string? caFile, string? certFile, string? keyFile, out string error)
    {
        error = "";
        if (caFile is null && certFile is null && keyFile is null)
        {
            return this;
        }
        if (!Tls)
        {
            error = "a CA file or client certificate is for a TLS server: give the URL as rediss://host:port";
            return null;
        }
        if ((certFile is null) != (keyFile is null))
        {
            error = $"a client certificate needs its key: give both --online-cert and --online-key (or {CertVariable} and {KeyVariable})";
            return null;
        }
        foreach (var (file, what) in new[] { (caFile, "CA file"), (certFile, "client certificate"), (keyFile, "client key") })
        {
            if (file is not null && !File.Exists(file))
            {
                error = $"the {what} {file} does not exist";
                return null;
            }
        }
        return new RedisEndpoint(Host, Port, Tls, User, Password) { CaFile = caFile, CertFile = certFile, KeyFile = keyFile };
    }

    /// <summary>
    /// The client's settings: never give up on the server, reconnect quickly, time out visibly, and send only
    /// the commands the game's ACL user may run (no CONFIG, tie-breaker key or configuration channel).
    /// Each TLS handshake tells <paramref name="certificateRefused"/> why the server's certificate was refused,
    /// or null when it was trusted.
    /// </summary>
    public ConfigurationOptions ToOptions(Action<string?>? certificateRefused = null)
    {
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = 3000,
            AsyncTimeout = 5000,
            SyncTimeout = 5000,
            ConnectRetry = 3,
            KeepAlive = 5,
            ReconnectRetryPolicy = new ExponentialRetry(250, 2000),
            Ssl = Tls,
            ClientName = "Tumbrel",
            TieBreaker = "",
            ConfigurationChannel = "",
            SetClientLibrary = false,
            CommandMap = CommandMap.Create(new HashSet<string> { "CONFIG" }, available: false),
            User = User,
            Password = Password,
        };
        if (Tls)
        {
            options.SslHost = Host;
            options.CertificateValidation += (_, certificate, _, errors) =>
            {
                var why = Untrusted(certificate, errors);
                certificateRefused?.Invoke(why);
                return why is null;
            };
            if (CertFile is not null)
            {
                options.CertificateSelection += (_, _, _, _, _) => X509Certificate2.CreateFromPemFile(CertFile, KeyFile);
            }
        }
        options.EndPoints.Add(Host, Port);
        return options;
    }

    /// <summary>Why the server's certificate is not trusted, or null when it is: by <see cref="CaFile"/> when given, else by the system.</summary>
    private string? Untrusted(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (certificate is null)
        {
            return "the server showed none";
        }
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
        {
            return $"it is not made out to {Host}";
        }
        if (CaFile is null)
        {
            return errors == SslPolicyErrors.None
                ? null
                : $"no CA this system trusts signed it; name the server's CA with --online-ca or {CaVariable}";
        }
        var cas = new X509Certificate2Collection();
        try
        {
            cas.ImportFromPemFile(CaFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            return $"the CA file {CaFile} cannot be read: {e.Message}";
        }
        if (cas.Count == 0)
        {
            return $"the CA file {CaFile} holds no PEM certificate";
        }
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(cas);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var shown = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        var trusted = chain.Build(shown);
        var status = string.Join("; ", chain.ChainStatus.Select(s => s.StatusInformation.Trim()).Where(s => s.Length > 0).Distinct());
        foreach (var ca in cas)
        {
            ca.Dispose();
        }
        if (trusted)
        {
            return null;
        }
        return $"no CA in {CaFile} signed it" + (status.Length > 0 ? $": {status}" : "");
    }

    public override string ToString()
    {
        var credentials = Password is null ? "" : $"{User}:***@";
        var host = Host.Contains(':') ? $"[{Host}]" : Host;
        return $"{(Tls ? "rediss" : "redis")}://{credentials}{host}:{Port}";
    }
}
