using System.Globalization;
using StackExchange.Redis;

namespace Tumbrel.Online.Redis;

/// <summary>
/// Where the room database's Redis server is: "redis://[[user]:password@]host:port" or "rediss://…" for
/// TLS. The password may also come from the environment (<see cref="PasswordVariable"/>), which keeps it out
/// of the process list. <see cref="ToString"/> never shows the password.
/// </summary>
public sealed class RedisEndpoint
{
    /// <summary>Environment variable naming the server when "--online" is given without a URL.</summary>
    public const string UrlVariable = "TUMBREL_ONLINE";

    /// <summary>Environment variable with the password, used when the URL carries none.</summary>
    public const string PasswordVariable = "TUMBREL_ONLINE_PASSWORD";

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

    /// <summary>Reads a URL; the error never repeats the password.</summary>
    public static bool TryParse(string url, out RedisEndpoint? endpoint, out string error, string? passwordFallback = null)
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
    /// password from the URL, else <see cref="PasswordVariable"/>. Null with an error when none is usable.
    /// </summary>
    public static RedisEndpoint? Resolve(string? commandLineUrl, Func<string, string?> environment, string? settingUrl, out string error)
    {
        var url = !string.IsNullOrWhiteSpace(commandLineUrl) ? commandLineUrl
            : !string.IsNullOrWhiteSpace(environment(UrlVariable)) ? environment(UrlVariable)
            : settingUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = $"no online database given: pass --online redis://host:port, or set {UrlVariable} or the setting \"{SettingKey}\"";
            return null;
        }
        return TryParse(url, out var endpoint, out error, environment(PasswordVariable)) ? endpoint : null;
    }

    /// <summary>The client's settings: never give up on the server, reconnect quickly, time out visibly.</summary>
    public ConfigurationOptions ToOptions()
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
            User = User,
            Password = Password,
        };
        if (Tls)
        {
            options.SslHost = Host;
        }
        options.EndPoints.Add(Host, Port);
        return options;
    }

    public override string ToString()
    {
        var credentials = Password is null ? "" : $"{User}:***@";
        var host = Host.Contains(':') ? $"[{Host}]" : Host;
        return $"{(Tls ? "rediss" : "redis")}://{credentials}{host}:{Port}";
    }
}
