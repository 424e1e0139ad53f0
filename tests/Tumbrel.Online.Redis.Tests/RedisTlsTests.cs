/*
 * Checks the Redis room database over TLS against a real redis-server. TlsRedis makes a CA, has it
 * sign one server and one client certificate, writes them as PEM files to a temporary folder and
 * starts a RedisServer on them. xUnit gives that one fixture to RedisTlsTests, whose Endpoint
 * helper resolves the fixture's URL with or without the CA and client files. One test supplies
 * everything and expects writes to be heard; the other leaves the CA out and expects a worded
 * refusal.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tumbrel.Rooms;

namespace Tumbrel.Online.Redis.Tests;

/// <summary>
/// A TLS redis-server that asks every client for a certificate, all signed by a CA the test makes with
/// .NET's own certificate requests (no openssl needed).
/// </summary>
public sealed class TlsRedis : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tumbrel-tls-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The order matters: the CA signs both certificates, and the PEM files must be on disk before
    /// RedisServer starts, because redis-server loads them at startup.
    /// </summary>
    public TlsRedis()
    {
        Directory.CreateDirectory(_dir);
        using var caKey = RSA.Create(2048);
        var caRequest = new CertificateRequest("CN=Tumbrel test CA", caKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the certificate as a CA with no path length limit, as a critical extension;
        // without it chain validation would not accept it as an issuer.
        caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        // Valid from a day ago to two days ahead, so the issued certificates, from an hour ago to
        // one day ahead, fall inside it. CertificateRequest.Create refuses dates outside the
        // issuer's.
        using var ca = caRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(2));
        CaFile = Write("ca.crt", ca.ExportCertificatePem());
        var (serverCert, serverKey) = Issue(ca, "server", serverAuth: true);
        (ClientCert, ClientKey) = Issue(ca, "client", serverAuth: false);
        Server = new RedisServer(tls: (serverCert, serverKey, CaFile));
    }

    public RedisServer Server { get; }
    public string CaFile { get; }
    public string ClientCert { get; }
    public string ClientKey { get; }

    public string Url => $"rediss://127.0.0.1:{Server.TlsPort}";

    /// <summary>
    /// Signs a certificate for a new key with the CA and returns the paths of both files. The key
    /// is exported before the using disposes it.
    /// </summary>
    private (string Cert, string Key) Issue(X509Certificate2 ca, string name, bool serverAuth)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        san.AddDnsName("localhost");
        request.CertificateExtensions.Add(san.Build());
        // The purpose is either server or client authentication, so neither certificate can stand
        // in for the other where the purpose is checked.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            [serverAuth ? new Oid("1.3.6.1.5.5.7.3.1") : new Oid("1.3.6.1.5.5.7.3.2")], false));
        // Random, so that two certificates of the same issuer do not share a serial number.
        var serial = new byte[8];
        RandomNumberGenerator.Fill(serial);
        using var cert = request.Create(ca, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(1), serial);
        return (Write(name + ".crt", cert.ExportCertificatePem()), Write(name + ".key", key.ExportPkcs8PrivateKeyPem()));
    }

    private string Write(string name, string pem)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, pem);
        return path;
    }

    public void Dispose()
    {
        // The server goes first, so that no running process still uses the files when the folder
        // is deleted.
        Server.Dispose();
        Directory.Delete(_dir, true);
    }
}

public sealed class RedisTlsTests(TlsRedis tls) : IClassFixture<TlsRedis>
{
    private const string Room = "Tumbrel/Rooms/230001";

    /// <summary>
    /// Passes null for whatever is left out; a URL or file that does not resolve fails the test
    /// with the resolver's own error text.
    /// </summary>
    private RedisEndpoint Endpoint(bool ca, bool clientCertificate)
    {
        var endpoint = RedisEndpoint.Resolve(tls.Url, _ => null, null, out var error,
            ca ? tls.CaFile : null, clientCertificate ? tls.ClientCert : null, clientCertificate ? tls.ClientKey : null);
        return endpoint ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// Uses two connections, so the value heard must have travelled through the server and not just
    /// within one client.
    /// </summary>
    [Fact]
    public void WithTheCaAndAClientCertificateTheRoomsWorkOverTls()
    {
        using var d = new Devices("redis");
        using var writer = RedisRealtimeDatabase.Connect(Endpoint(ca: true, clientCertificate: true), d.Main);
        using var listener = RedisRealtimeDatabase.Connect(Endpoint(ca: true, clientCertificate: true), d.Main);
        var heard = new Heard();
        using var l = listener.Listen(Room + "/Score", heard.Add);
        d.PumpUntil(() => heard.Values.Count == 1, seconds: 15, what: "the first value over TLS");

        Assert.True(d.Write(writer, Room + "/Score", "7").Ok);

        d.PumpUntil(() => heard.Values[^1] == "7", what: "the write heard over TLS");
        Assert.Equal("7", d.Read(listener, Room + "/Score").Snapshot!.Json);
        Assert.Contains(d.LogLines, line => line == $"online database: {tls.Url} (TLS)");
    }

    [Fact]
    public void AServerCertificateNoTrustedCaSignedIsRefusedAndSaidPlainly()
    {
        using var d = new Devices("redis");
        using var db = RedisRealtimeDatabase.Connect(Endpoint(ca: false, clientCertificate: true), d.Main);

        string? answer = null;
        d.PumpUntil(() =>
        {
            db.CheckDependencies(a => answer = a);
            d.PumpFor(0.1);
            return answer != "available";
        }, seconds: 15, what: "the refusal");

        // The client certificate was supplied, so the missing CA is the only difference from the
        // passing case; the answer must name the option that supplies it.
        Assert.StartsWith("server certificate not trusted (", answer);
        Assert.EndsWith(")", answer);
        Assert.Contains("--online-ca", answer);
        // Logged once, however many times the loop above asked.
        Assert.Single(d.LogLines, line => line == "online database: cannot connect: " + answer);
        var write = new List<DatabaseWrite>();
        db.Set(Room + "/Score", "1", write.Add);
        // A write that cannot reach the server is still answered, as Failed, rather than left
        // waiting.
        d.PumpUntil(() => write.Count == 1, seconds: 15, what: "the write's answer");
        Assert.Equal(WriteOutcome.Failed, write[0].Outcome);
    }
}
