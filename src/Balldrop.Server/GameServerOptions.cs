using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>Settings of one game server instance.</summary>
public sealed class GameServerOptions
{
    /// <summary>Folder holding the database and generated keys; created when missing.</summary>
    public required string DataDir { get; init; }

    /// <summary>Address(es) to listen on, separated by ";"; port 0 picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>TLS certificate for the https:// addresses: a PFX file, or a PEM file with its key (or the key in <see cref="CertificateKeyPath"/>).</summary>
    public string? CertificatePath { get; init; }

    /// <summary>The PEM private key of <see cref="CertificatePath"/> when it is not in the same file.</summary>
    public string? CertificateKeyPath { get; init; }

    /// <summary>Password of the PFX file or of the encrypted PEM key.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>Request-signing key shared with clients; null: BALLDROP_AUTH_KEY, else a key file in the data folder.</summary>
    public string? AuthKey { get; init; }

    /// <summary>Seed of the game design's random source; null picks one at random.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Balls a new player starts with; null means a full clock (30).</summary>
    public int? StartBalls { get; init; }

    /// <summary>Reporting backend's application key and signing secret; null: env, else generated in the data folder.</summary>
    public string? ReportAppKey { get; init; }
    public string? ReportSecret { get; init; }

    /// <summary>Key of the operator page at the reporting backend's base address; null: env, else generated in the data folder.</summary>
    public string? OperatorKey { get; init; }

    /// <summary>Key the account provider signs its authorisation codes with; null: BALLDROP_ACCOUNT_KEY, else a key file in the data folder.</summary>
    public string? AccountKey { get; init; }

    /// <summary>Root address ("https://host/") the account provider's avatars are given out under; null: the address the server listens on.</summary>
    public string? AccountPublicUrl { get; init; }

    /// <summary>Clock of the server (tests move it).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>
    /// Clock the requests' timestamps are checked against; null: <see cref="Time"/>. A simulation whose server clock
    /// runs ahead of the wall, for clients that stamp their requests with the wall clock, sets the wall clock here.
    /// </summary>
    public TimeProvider? RequestClock { get; init; }

    /// <summary>What hits pay and the reward tables the server deals, replays and sends in the configuration document.</summary>
    public RuleConfig Rules { get; init; } = StandardDesign.Config;

    /// <summary>Called after every accepted sync's replay, on the thread that ran it (a simulation gathers its figures).</summary>
    public Action<SyncReplayed>? Replayed { get; init; }

    /// <summary>
    /// Stop on Ctrl+C and SIGTERM (the stand-alone server). Off, the signals stay with the process that hosts
    /// the server, which stops it with <see cref="GameServer.StopAsync"/>.
    /// </summary>
    public bool StopOnConsoleSignals { get; init; }

    /// <summary>Guest logins one client address may make (<see cref="ApiCode.TooManyGuestLogins"/> beyond).</summary>
    public GuestLoginLimit GuestLogins { get; init; } = GuestLoginLimit.Default;

    /// <summary>Reports one client address and one device may send (<see cref="ApiCode.TooManyReports"/> beyond).</summary>
    public ReportLimit Reports { get; init; } = ReportLimit.Default;

    /// <summary>Every ad network's fill rate in percent instead of the ones drawn from the seed (0: no ad ever fills).</summary>
    public int? AdFillPercent { get; init; }

    /// <summary>Kestrel's limits on connections (<see cref="ConnectionLimits.Default"/>: from the process's open-file limit).</summary>
    public ConnectionLimits Connections { get; init; } = ConnectionLimits.Default;

    /// <summary>Write request logs to the console.</summary>
    public bool ConsoleLog { get; init; }
}
