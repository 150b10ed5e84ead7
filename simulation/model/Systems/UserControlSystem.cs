using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class UserControlSystem : SystemMainThreadFilter<Frame, UserControl, EntityTransform>
{
    public override void Update(Frame f, EntityHandle entity, UserControl* userControl, EntityTransform* entityTransform)
    {
    }
}
