/*
 * Looks for a wallet owned by the player and tops it up, or creates the avatar entity with its
 * components if none is found.
 */
namespace Vallorin.ToyGame;

/// <summary>Gives a player an avatar and a wallet when its data first arrives, and more gold when it arrives again.</summary>
public sealed unsafe class PlayerJoinSystem : SystemSignalsOnly<Frame>, ISignalOnPlayerDataSet
{
    private static readonly Fixed Interest = Fixed.FromRaw(3275);

    public void OnPlayerDataSet(FrameBase frame, PlayerSlot player)
    {
        var f = (Frame)frame;
        var data = f.GetPlayerData(player);
        if (data is null)
        {
            return;
        }
        var wallets = f.Filter<Wallet>();
        while (wallets.NextUnsafe(out _, out var wallet))
        {
            // Owner, set at creation below, lets a later call find this wallet instead of creating
            // a second avatar.
            if (wallet->Owner == player)
            {
                // With StartGold 50, a wallet holding 70 goes to 120.
                wallet->Gold += data.StartGold;
                return;
            }
        }
        var avatar = f.Create();
        f.Add(avatar, EntityTransform.Create(FixedVector3.Zero));
        f.Add(avatar, new Avatar { Player = player, Favorite = ToyContent.Sword });
        f.Add(avatar, new Mover { Speed = 2 });
        f.Add(avatar, new Wallet { Gold = data.StartGold, Owner = player, Interest = Interest });
    }
}
