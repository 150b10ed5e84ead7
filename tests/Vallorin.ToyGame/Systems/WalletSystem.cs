namespace Vallorin.ToyGame;

/// <summary>Pays interest on every wallet once a second.</summary>
public sealed unsafe class WalletSystem : SystemMainThreadFilter<Frame, Wallet>
{
    public override void Update(Frame frame, EntityHandle entity, Wallet* wallet)
    {
        if (frame.Number % frame.SessionConfig.UpdateFPS == 0)
        {
            wallet->Gold += (wallet->Gold * wallet->Interest).AsInt;
        }
    }
}
