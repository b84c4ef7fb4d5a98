/*
 * Names three task kinds, paralleling TaskFactory's Get, GetAsync and GetTickable.
 */
namespace GearRun.Libs.Tasks;

public enum TaskType
{
    Normal = 0,
    Async = 1,
    Tickable = 2,
}
