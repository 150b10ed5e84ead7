/*
 * Holds the list of simulation events and compares it with the real types through reflection. Each
 * row gives an id, a type name and the payload fields, and from these one test checks flags, hash
 * seed, parent and the existence of a raising method. The remaining tests cover ids outside the
 * list, a few seeds written out by hand, and the typed Game property of every event. Ids run
 * without gaps from 0 to 66 and a seed depends on the id, so inserting an event in the middle
 * changes the seeds of those after it.
 */
using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.GameFrame;

namespace Vallorin.Simulation.Tests.Events;

public sealed class EventDeclarationTests
{
    /// <summary>Every event by id with its payload fields in declaration order.</summary>
    public static TheoryData<int, string, string> Declared => new()
    {
        { 0, "EventPointCaptured", "EntityRef Side" },
        { 1, "EventSpawnAtCapturePoint", "shouldStayInOpenedSpawningAnimationState" },
        { 2, "EventChat", "SendingPlayer SendingTeam AssetRefEmoteSpec" },
        { 3, "EventSpawnVFX", "AssetRefEffectSpec EntityRef Position Direction SourceTeamEntityRef" },
        { 4, "EventSpawnVFXEntity", "AssetRefEffectSpec EntityRef" },
        { 5, "EventSpawnVFXSourceToTarget", "AssetRefEffectSpec SourceEntityRef TargetEntityRef" },
        { 6, "EventPlaySound", "AssetRefAudioSpec Position" },
        { 7, "EventShowGameObjectiveMessage", "" },
        { 8, "EventGiveSpeech", "GiveSpeech" },
        { 9, "EventMessageToUser", "playerRef message" },
        { 10, "EventRageEffect", "entityRef timeToLiveFor" },
        { 11, "EventDamageAnticipationCircle", "Radius Position TimeToLiveFor" },
        { 12, "EventDamageAnticipationBox", "Radius Position TimeToLiveFor" },
        { 13, "EventVaultOfPrudenceGoldIncome", "teamEntityRef goldAmount" },
        { 14, "EventPoisonedStart", "" },
        { 15, "EventSlowedStart", "" },
        { 16, "EventBurnedStart", "" },
        { 17, "EventStunStart", "" },
        { 18, "EventCure", "EntityRef" },
        { 19, "EventAddModification", "modification" },
        { 20, "EventRemoveModification", "modification" },
        { 21, "EventTellUserToPerformAction", "Action" },
        { 22, "EventOnStanceChanged", "Team" },
        { 23, "EventOnFullScreenMessage", "Message" },
        { 24, "EventOnMessage", "Message" },
        { 25, "EventPause", "" },
        { 26, "EventUnPause", "" },
        { 27, "EventOnGameInit", "" },
        { 28, "EventOnGameStart", "" },
        { 29, "EventOnGameStartReminder", "" },
        { 30, "EventOnGameAllPlayersHaveJoined", "" },
        { 31, "EventOnGameAllPlayersHaveLoaded", "" },
        { 32, "EventOnGameOver", "GameOverState" },
        { 33, "EventOnGameFailedToStart", "" },
        { 34, "EventGameStartCountdownSound", "SecondsLeft" },
        { 35, "EventUnitCommanded", "" },
        { 36, "EventOnMinedGold", "minerEntityRef mineEntityRef" },
        { 37, "EventOnMinedCrystal", "minerEntityRef mineEntityRef" },
        { 38, "EventProjectileHitAnything", "Position" },
        { 39, "EventProjectileRemovedAtMaxRange", "Projectile Velocity Position DoesStickInBodies" },
        { 40, "EventProjectileHitUnit", "Projectile UnitHit Velocity Position DoesStickInBodies ShouldBounce DamageParameters" },
        { 41, "EventUserControlProjectileLaunched", "Projectile UnitLaunched" },
        { 42, "EventResearchFinished", "ResearchSpecRef TeamEntityRef" },
        { 43, "EventSideSet", "PlayerRef Side" },
        { 44, "EventGoldChanged", "EntityRef team" },
        { 45, "EventGoldDroppedOff", "Amount Position Side" },
        { 46, "EventPopulationChanged", "team" },
        { 47, "EventManaChanged", "EntityRef team" },
        { 48, "EventManaDroppedOff", "Amount Position Side" },
        { 49, "EventUnitAddedToBuildQueue", "PlayerRef" },
        { 50, "EventFailedUnitAddedToBuildQueue", "PlayerRef" },
        { 51, "EventCancelBuildingUnit", "PlayerRef" },
        { 52, "EventSpellActivated", "PlayerRef TeamEntityRef AssetRefSlottableSpec" },
        { 53, "EventFailedSpellActivated", "PlayerRef" },
        { 54, "EventUpgradeStartResearch", "PlayerRef" },
        { 55, "EventFailedUpgradeStartResearch", "PlayerRef" },
        { 56, "EventParry", "parryEntity" },
        { 57, "EventUnitDamaged", "UnitDamaged DamageParameters HealthAfter Position HasHealthTick" },
        { 58, "EventUnitAttackStrike", "Unit" },
        { 59, "EventUnitHealed", "EntityRef Amount DirectionOfAttack Position" },
        { 60, "EventUnitSelected", "Unit Player" },
        { 61, "EventOnAttachmentChanged", "EntityRef" },
        { 62, "EventOnUnitDeath", "EntityRef" },
        { 63, "EventOnUnitSpawned", "EntityRef HasSound" },
        { 64, "EventMeleeHitUnit", "DamageParameters UnitHit" },
        { 65, "EventOnUnitCommanded", "EntityRef EntityRefVersion" },
        { 66, "EventVibrate", "LocalPlayer VibrateAmount Direction" },
    };

    /// <summary>
    /// Ids of events that have a type and an id but no raising method on FrameEvents. Giving one of
    /// them such a method means removing its id here, or the test for that row fails.
    /// </summary>
    private static readonly int[] NeverRaised = [14, 15, 16, 17, 26, 35];

    /// <summary>
    /// The order of the fields matters as much as their names, because the hash of an event
    /// combines its fields in that order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Declared))]
    public void EachIdNamesItsTypeWithItsFieldsFlagsAndSeed(int id, string name, string fields)
    {
        var type = Frame.FrameEvents.GetEventType(id);
        // Id and Flags are instance members, so an object is needed; this requires a public
        // parameterless constructor on the event types.
        var ev = (EventBase)Activator.CreateInstance(type)!;
        // DeclaredOnly drops the fields inherited from EventBase and Instance drops the static
        // HashSeed. Reflection promises no order, so the fields are sorted by metadata token,
        // which follows their declaration in the source.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name);

        Assert.Equal(name, type.Name);
        Assert.Equal(id, ev.Id);
        Assert.Equal(string.Join(' ', declared), fields);
        // Ids 32 and 33, game over and failed to start, carry one more flag bit than the rest;
        // they are the events that are raised on verified frames only.
        Assert.Equal(id is 32 or 33 ? (EventFlags)7 : (EventFlags)6, ev.Flags);
        // The seed belongs to the type, so it is read without an instance.
        Assert.Equal(NthPrimeFrom37(id), type.GetField("HashSeed")!.GetValue(null));
        Assert.Equal(-1, Frame.FrameEvents.GetParentEventID(id));
        // The raising method has the type name without its prefix, so EventParry is looked up as
        // Parry. The lookup throws if that name is overloaded, so an event can have just one
        // public raising method.
        Assert.Equal(!NeverRaised.Contains(id), typeof(Frame.FrameEvents).GetMethod(name["Event".Length..]) is not null);
    }

    /// <summary>
    /// The ids tested are the first below the range, the first above it, since 66 is the last valid
    /// one, and the extreme negative value. The parameter name is part of the check.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(67)]
    [InlineData(int.MinValue)]
    public void AnIdOutsideTheTableIsRefusedNamingEventID(int id)
        => Assert.Equal("eventID", Assert.Throws<ArgumentOutOfRangeException>(() => Frame.FrameEvents.GetEventType(id)).ParamName);

    /// <summary>
    /// These numbers are written out by hand so that the seeds are not checked against the helper
    /// alone. Ids 32 and 33 give 193 and 197, and the last id, 66, gives 397.
    /// </summary>
    [Fact]
    public void TheSeedsAreThePrimesFrom37()
    {
        Assert.Equal(67, Frame.FrameEvents.EventCount);
        Assert.Equal((37, 41, 43, 193, 197, 397), (EventPointCaptured.HashSeed, EventSpawnAtCapturePoint.HashSeed, EventChat.HashSeed,
            EventOnGameOver.HashSeed, EventOnGameFailedToStart.HashSeed, EventVibrate.HashSeed));
    }

    [Fact]
    public void EveryEventOffersItsGameTyped()
    {
        // Looks for a Game property declared on the event type itself, as the inherited one is not
        // typed. Collecting the names makes a failure list the offending types.
        var untyped = Enumerable.Range(0, Frame.FrameEvents.EventCount).Select(Frame.FrameEvents.GetEventType)
            .Where(t => t.GetProperty("Game", BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)?.PropertyType != typeof(DeterministicGame<Frame>))
            .Select(t => t.Name);
        Assert.Empty(untyped);

        using var match = new LocalSimulation(new RuntimeConfig(), 1);
        // The game is stored through the base type, which accepts any object, and read back
        // through the typed property. An object of another type reads as null instead of raising a
        // cast error.
        var ev = new EventParry();
        ((EventBase)ev).Game = match.Runner.Game;
        Assert.Same(match.Runner.Game, ev.Game);
        ((EventBase)ev).Game = new object();
        Assert.Null(ev.Game);
    }

    /// <summary>
    /// Returns the prime at position n counting from zero, so 0 gives 37, 1 gives 41 and 7 gives
    /// 67. It expects n to be zero or more; a negative n would skip the loop and return 36.
    /// </summary>
    private static int NthPrimeFrom37(int n)
    {
        var candidate = 36;
        for (var found = -1; found < n;)
        {
            candidate++;
            // Tries the divisors from 2 to candidate - 2. Leaving out candidate - 1 loses nothing,
            // since it cannot divide a number this large.
            if (Enumerable.Range(2, candidate - 3).All(d => candidate % d != 0))
            {
                found++;
            }
        }
        return candidate;
    }
}
