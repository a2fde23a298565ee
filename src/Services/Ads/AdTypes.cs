namespace QuartzHaven.Services;

/// <summary>What the ad mediation SDK tells about one ad: where it came from and what it earned, when known.</summary>
public sealed record AdInfo(string AuctionId, string AdUnit, string AdNetwork, string InstanceName, string Country, double? Revenue);

/// <summary>A placement of rewarded videos: its name and the reward it pays.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>Why an ad could not load or show.</summary>
public sealed record AdError(int Code, string Description);

/// <summary>
/// The record of one ad impression. <see cref="AllData"/> is the whole record as the SDK's JSON text;
/// <see cref="Revenue"/> is null when the network reported none.
/// </summary>
public sealed record ImpressionData(string AllData, string AdNetwork, string AdUnit, string Placement, string Country, double? Revenue);
