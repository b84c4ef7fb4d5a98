/*
 * Storable step with one setting; TrapStep derives from it unmarked.
 */
namespace GearRun.Engine.Tests.Content;

[Storable]
public class WaitStep : IStep
{
    public float Seconds = 1f;
}
