/*
 * Turns a method's raw IL bytes into the metadata tokens its instructions carry. Tokens loops over
 * the stream: ReadOpCode takes one opcode, OperandOf says what kind of operand follows it, and the
 * loop then reads or skips just that operand. The three must agree on sizes, because nothing in IL
 * marks where an instruction begins. One wrong width and operand bytes are read as opcodes from
 * there on.
 */
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace PetHost.Engine.Tests.Architecture;

/// <summary>Walks a method body's IL and yields the metadata tokens its instructions name.</summary>
internal static class Il
{
    public static IEnumerable<EntityHandle> Tokens(BlobReader il)
    {
        var tokens = new List<EntityHandle>();
        while (il.RemainingBytes > 0)
        {
            var code = ReadOpCode(ref il);
            switch (OperandOf(code))
            {
                case Operand.Token:
                    // The four bytes are read before the opcode is checked, so the position moves
                    // past the operand even when the token is dropped.
                    var token = il.ReadInt32();
                    // ldstr names a string and calli a bare signature: neither is a type, method or field.
                    if (code is not (ILOpCode.Ldstr or ILOpCode.Calli))
                    {
                        tokens.Add(MetadataTokens.EntityHandle(token));
                    }

                    break;
                case Operand.Switch:
                    var targets = il.ReadInt32(); // read first: the offset must be taken after the count
                    // A switch holds a count and then that many four-byte jump offsets, so 3
                    // targets skip 12 bytes.
                    il.Offset += 4 * targets;
                    break;
                case Operand.OneByte:
                    il.Offset += 1;
                    break;
                case Operand.TwoBytes:
                    il.Offset += 2;
                    break;
                case Operand.FourBytes:
                    il.Offset += 4;
                    break;
                case Operand.EightBytes:
                    il.Offset += 8;
                    break;
            }
        }

        return tokens;
    }

    /// <summary>
    /// Taken by ref because BlobReader is a struct: on a copy the caller's position would not move.
    /// The prefix byte 0xFE announces a second byte, so FE 06 becomes 0xFE06, which is Ldftn.
    /// </summary>
    private static ILOpCode ReadOpCode(ref BlobReader il)
    {
        var first = il.ReadByte();
        return first == 0xFE ? (ILOpCode)(0xFE00 | il.ReadByte()) : (ILOpCode)first;
    }

    private enum Operand { None, OneByte, TwoBytes, FourBytes, EightBytes, Token, Switch }

    /// <summary>
    /// An opcode not matched by an arm counts as having no operand, so one that does carry an
    /// operand must be listed here.
    /// </summary>
    private static Operand OperandOf(ILOpCode code) => code switch
    {
        ILOpCode.Switch => Operand.Switch,
        ILOpCode.Ldstr or ILOpCode.Calli or ILOpCode.Ldtoken or ILOpCode.Call or ILOpCode.Callvirt or ILOpCode.Newobj
            or ILOpCode.Jmp or ILOpCode.Ldftn or ILOpCode.Ldvirtftn
            or ILOpCode.Ldfld or ILOpCode.Ldflda or ILOpCode.Stfld or ILOpCode.Ldsfld or ILOpCode.Ldsflda or ILOpCode.Stsfld
            or ILOpCode.Box or ILOpCode.Unbox or ILOpCode.Unbox_any or ILOpCode.Castclass or ILOpCode.Isinst
            or ILOpCode.Newarr or ILOpCode.Ldelema or ILOpCode.Ldelem or ILOpCode.Stelem
            or ILOpCode.Ldobj or ILOpCode.Stobj or ILOpCode.Cpobj or ILOpCode.Initobj
            or ILOpCode.Mkrefany or ILOpCode.Refanyval or ILOpCode.Sizeof or ILOpCode.Constrained => Operand.Token,
        ILOpCode.Ldc_i8 or ILOpCode.Ldc_r8 => Operand.EightBytes,
        ILOpCode.Ldc_i4 or ILOpCode.Ldc_r4 => Operand.FourBytes,
        ILOpCode.Ldarg or ILOpCode.Ldarga or ILOpCode.Starg or ILOpCode.Ldloc or ILOpCode.Ldloca or ILOpCode.Stloc => Operand.TwoBytes,
        ILOpCode.Ldarg_s or ILOpCode.Ldarga_s or ILOpCode.Starg_s or ILOpCode.Ldloc_s or ILOpCode.Ldloca_s or ILOpCode.Stloc_s
            or ILOpCode.Ldc_i4_s or ILOpCode.Unaligned => Operand.OneByte,
        _ when code.IsBranch() => code.GetBranchOperandSize() == 1 ? Operand.OneByte : Operand.FourBytes,
        _ => Operand.None,
    };
}
