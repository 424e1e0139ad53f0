using System.Net.Sockets;
using Tumbrel.Engine.Raylib;

namespace Tumbrel.Desktop.Tests;

/// <summary>The check before the window keeps the display's connection until the window is open.</summary>
public sealed class DisplayCheckTests
{
    [Fact]
    public async Task TheChecksConnectionStaysOpenUntilItsHoldIsDisposed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // A listening socket where an X server should be: the check connects; the "server" sees the connection open
        // (nothing to read, not hung up) while the hold lasts, and hung up once it is disposed.
        Directory.CreateDirectory("/tmp/.X11-unix");
        var number = Enumerable.Range(0, 100).Select(_ => Random.Shared.Next(52000, 60000)).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var path = $"/tmp/.X11-unix/X{number}";
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(path));
        try
        {
            server.Listen();
            var accepting = server.AcceptAsync();

            var held = DisplayCheck.Hold(name => name == "DISPLAY" ? $":{number}" : null);
            using var client = await accepting.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Null(held.Problem);
            Assert.False(client.Poll(TimeSpan.FromMilliseconds(300), SelectMode.SelectRead), "the check hung up before its hold was disposed");

            held.Dispose();
            Assert.True(client.Poll(TimeSpan.FromSeconds(10), SelectMode.SelectRead), "the check kept its connection after its hold was disposed");
            Assert.Equal(0, client.Receive(new byte[1]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
