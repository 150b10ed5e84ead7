namespace Vallorin.Framework.Save;

/// <summary>One stored key of the player's backend user data with the time of its last update.</summary>
public sealed record CloudUserDataRecord(string Key, string Value, DateTime LastUpdated);
