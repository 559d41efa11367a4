using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowick.Engine.Raylib;

/// <summary>Window facts and switches that sit outside the drawing: is there a display, fullscreen.</summary>
public static class RaylibWindow
{
    public const string NoDisplayMessage = "No display found: run with --headless, or under xvfb-run";

    /// <summary>
    /// Whether a window can be opened. On Linux the window library crashes the process when it finds no
    /// display, so the display is looked for first: a Wayland display, or an X server that answers on the
    /// socket DISPLAY names. The socket is asked directly (not through Xlib, which is not safe to call
    /// while another thread opens a window). Other systems always have a desktop.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        return XServerAnswers(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>Whether an X server listens where <paramref name="display"/> ("[host]:N[.screen]") points.</summary>
    public static bool XServerAnswers(string? display)
    {
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon], number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
        if (host is "" or "unix")
        {
            string path = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
            return Answers(new UnixDomainSocketEndPoint(path)) || Answers(new UnixDomainSocketEndPoint("\0" + path));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    private static bool Answers(EndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    public static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public static void SetFullscreen(bool on)
    {
        if (on != IsFullscreen) RL.ToggleBorderlessWindowed();
    }
}
