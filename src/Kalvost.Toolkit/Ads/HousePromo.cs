namespace Kalvost.Toolkit.Ads;

/// <summary>One promo the house ad service can show: a title and a line under it.</summary>
public sealed record HousePromo(string Title, string Body);
