namespace Crumple;

/// <summary>What the process returns; scripts tell a bad command line from a run that failed.</summary>
internal static class ExitCode
{
    public const int Ok = 0;

    /// <summary>The run could not do what was asked: no window, a file that cannot be written.</summary>
    public const int Failed = 1;

    /// <summary>The command line is wrong; nothing was started.</summary>
    public const int Usage = 2;

    /// <summary>An unexpected error stopped the game (its details are in the log file).</summary>
    public const int Crashed = 70;
}
