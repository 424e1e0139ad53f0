namespace Tumbrel.Online.Redis.Tests;

public sealed class RedisEndpointTests
{
    [Theory]
    [InlineData("redis://127.0.0.1:6379", "127.0.0.1", 6379, false, null, null)]
    [InlineData("redis://db.example", "db.example", 6379, false, null, null)]
    [InlineData("rediss://:p%40ss@db.example:6380/", "db.example", 6380, true, null, "p@ss")]
    [InlineData("redis://game:pw@[::1]:7000", "::1", 7000, false, "game", "pw")]
    public void AUrlGivesHostPortTlsAndCredentials(string url, string host, int port, bool tls, string? user, string? password)
    {
        Assert.True(RedisEndpoint.TryParse(url, out var e, out var error), error);

        Assert.Equal((host, port, tls, user, password), (e!.Host, e.Port, e.Tls, e.User, e.Password));
        var options = e.ToOptions();
        Assert.Equal(tls, options.Ssl);
        Assert.Equal(password, options.Password);
        Assert.False(options.AbortOnConnectFail);
    }

    [Theory]
    [InlineData("redis://:hunter2@127.0.0.1:6379", "redis://:***@127.0.0.1:6379")]
    [InlineData("rediss://game:hunter2@db.example:6380", "rediss://game:***@db.example:6380")]
    [InlineData("redis://127.0.0.1:6379", "redis://127.0.0.1:6379")]
    public void TheEndpointIsShownWithoutItsPassword(string url, string shown)
    {
        RedisEndpoint.TryParse(url, out var e, out _);

        Assert.Equal(shown, e!.ToString());
    }

    [Theory]
    [InlineData("http://127.0.0.1:6379")]
    [InlineData("redis://")]
    [InlineData("redis://:hunter2@host:notaport")]
    [InlineData("redis://hunter2@host:6379")]
    [InlineData("redis://a b:6379")]
    public void ABadUrlIsRefusedWithoutRepeatingThePassword(string url)
    {
        Assert.False(RedisEndpoint.TryParse(url, out var e, out var error));
        Assert.Null(e);
        Assert.NotEmpty(error);
        Assert.DoesNotContain("hunter2", error);
    }

    [Fact]
    public void TheCommandLineWinsOverTheEnvironmentWhichWinsOverTheSetting()
    {
        var env = new Dictionary<string, string?>
        {
            [RedisEndpoint.UrlVariable] = "redis://env.example:1",
            [RedisEndpoint.PasswordVariable] = "from-env",
        };
        string? Env(string name) => env.GetValueOrDefault(name);

        Assert.Equal("cli.example", RedisEndpoint.Resolve("redis://cli.example:2", Env, "redis://set.example:3", out _)!.Host);
        var fromEnv = RedisEndpoint.Resolve("", Env, "redis://set.example:3", out _)!;
        Assert.Equal(("env.example", "from-env"), (fromEnv.Host, fromEnv.Password));
        Assert.Equal("url-pw", RedisEndpoint.Resolve("redis://:url-pw@cli.example:2", Env, null, out _)!.Password);
        env.Clear();
        Assert.Equal("set.example", RedisEndpoint.Resolve("", Env, "redis://set.example:3", out _)!.Host);
        Assert.Null(RedisEndpoint.Resolve("", Env, "", out var error));
        Assert.Contains("--online", error);
    }

    [Fact]
    public void TheUserAndTheTlsFilesComeFromTheEnvironmentUnlessGiven()
    {
        var ca = Path.GetTempFileName();
        try
        {
            var env = new Dictionary<string, string?>
            {
                [RedisEndpoint.UserVariable] = "tumbrel",
                [RedisEndpoint.PasswordVariable] = "pw",
                [RedisEndpoint.CaVariable] = ca,
            };
            string? Env(string name) => env.GetValueOrDefault(name);

            var fromEnv = RedisEndpoint.Resolve("rediss://db.example:6380", Env, null, out var error)!;
            Assert.Equal(("tumbrel", "pw", ca), (fromEnv.User, fromEnv.Password, fromEnv.CaFile));
            Assert.Equal("game", RedisEndpoint.Resolve("rediss://game:x@db.example:6380", Env, null, out _)!.User);
            Assert.Null(RedisEndpoint.Resolve("redis://db.example:6379", Env, null, out error));
            Assert.Contains("rediss://", error);
            Assert.Null(RedisEndpoint.Resolve("rediss://db.example:6380", Env, null, out error, certFile: ca));
            Assert.Contains("--online-key", error);
            Assert.Null(RedisEndpoint.Resolve("rediss://db.example:6380", Env, null, out error, caFile: ca + ".missing"));
            Assert.Contains(ca + ".missing", error);
        }
        finally
        {
            File.Delete(ca);
        }
    }
}
