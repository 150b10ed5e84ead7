/*
 * Supplies do-nothing bodies for the research update, for the start, give and cancel requests, and
 * for the spell, game and unit signals. Every body returns at once, so a call here neither starts
 * nor ends any research.
 */
using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class ResearchSystem
{
    public override void Update(Frame f, EntityHandle entity, Team* team, Research* research)
    {
    }

    public void OnSpellCasted(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec assetRefSpellSpec)
    {
    }

    public void OnGameInit(Frame f)
    {
    }

    public void StartResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec)
    {
    }

    public void GiveResearch(Frame f, PlayerSlot playerRef, EntityHandle team, AssetRefSlottableSpec slotSpec)
    {
    }

    /// <summary>
    /// Takes no player, unlike StartResearch and GiveResearch: a handler has only the team and the
    /// slot to tell which research is meant.
    /// </summary>
    public void CancelResearch(Frame f, EntityHandle team, AssetRefSlottableSpec slotSpec)
    {
    }

    public void OnUnitPreRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }

    public void OnUnitSpawned(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
    }

    public void OnUnitBuiltFromQueue(Frame f, EntityHandle teamEntityRef, EntityHandle entityRef, AssetRefSlottableSpec unitSpec, SpawnUnitRequest spawnUnitRequest)
    {
    }
}
