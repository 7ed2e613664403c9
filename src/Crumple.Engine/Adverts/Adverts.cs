namespace Crumple.Engine.Adverts;

/// <summary>
/// The advertising SDK the game talks to. The host sets <see cref="Provider"/> before the first scene; until then, and
/// after <see cref="Reset"/>, it is a <see cref="NoAdvertProvider"/>. Whatever is set is seen through a layer that
/// hands every event to the main loop, so scene changes made in advert callbacks happen between frames.
/// </summary>
public static class Adverts
{
    private static IAdvertProvider provider = new MainLoopAdvertProvider(new NoAdvertProvider());

    /// <summary>The provider in use, with its events marshalled onto the main loop.</summary>
    public static IAdvertProvider Provider
    {
        get => provider;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            provider = value as MainLoopAdvertProvider ?? new MainLoopAdvertProvider(value);
        }
    }

    /// <summary>Back to no adverts (tests).</summary>
    public static void Reset() => provider = new MainLoopAdvertProvider(new NoAdvertProvider());
}
