using Herdlands.Engine;

namespace Herdlands.Game;

public class PunchTarget : Component
{
    public bool isPunched;
    public bool isCanGroud = true;
}
