/*
 * Landscape and portrait, numbered in the order the export dialog lists them.
 */
namespace Norvale.Export;

public enum PageOrientation
{
    Landscape = 0,
    Portrait = 1,
}
