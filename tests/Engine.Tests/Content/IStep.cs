/*
 * Empty interface that lets one field hold different step records, chosen by "$type".
 */
namespace GearRun.Engine.Tests.Content;

public interface IStep
{
}
