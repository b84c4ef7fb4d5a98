using System.Net.Http.Headers;
using System.Text;

namespace GearRun.Outbox;

/// <summary>
/// A user and password sent as HTTP basic authentication. The password is never part of any text the game writes:
/// <see cref="ToString"/> names the user only.
/// </summary>
public sealed class CollectorCredentials(string user, string password)
{
    public string User { get; } = user;

    internal AuthenticationHeaderValue Header { get; } =
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password)));

    public override string ToString() => $"user {User} (password not shown)";
}
