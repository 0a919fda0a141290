namespace Pitlane.Services;

/// <summary>
/// The settings of one stand-in, one section of <c>services.json</c>. Properties bind by their camel-case names;
/// a section that fails <see cref="Problem"/> is refused as a whole and its defaults stand.
/// </summary>
public abstract class ServiceSection
{
    /// <summary>What is wrong with the values, or null when they are usable.</summary>
    public virtual string? Problem() => null;
}
