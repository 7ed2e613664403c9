namespace Crumple.Engine.Adverts;

/// <summary>A failure reported by the mediation SDK: a code of the provider's and a readable message (the text form).</summary>
public sealed record AdvertError(int Code, string Message)
{
    public override string ToString() => Message;
}
