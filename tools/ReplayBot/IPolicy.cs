/*
 * Decides frame by frame whether Space is held; reruns use Fresh.
 */
using Game;

namespace ReplayBot;

public interface IPolicy
{
    bool Hold(clEngine e);
    IPolicy Fresh();
}
