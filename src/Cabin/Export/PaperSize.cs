/*
 * The paper sizes, numbered in the order the export dialog lists them.
 */
namespace Norvale.Export;

public enum PaperSize
{
    A4 = 0,
    A3 = 1,
}
