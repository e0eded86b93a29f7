namespace Sundra.Engine.Ads;

/// <summary>The banner last asked for, as the screen should show it once it has loaded.</summary>
public readonly record struct BannerRequest(string UnitId, AdSize Size, AdPosition Position, int VerticalMargin, string InstanceName);
