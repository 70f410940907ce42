// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC1967Proxy} from "@openzeppelin/contracts/proxy/ERC1967/ERC1967Proxy.sol";
import {ERC1967Utils} from "@openzeppelin/contracts/proxy/ERC1967/ERC1967Utils.sol";

/// @title Upgradeable front of every proxied Dovra contract.
/// @notice An ERC-1967 proxy in the transparent style: the admin (kept in the ERC-1967 admin slot) reaches the
/// four administration functions below and nothing else; every other caller, and every other function, is
/// delegated to the logic contract. The admin is meant to be an account that does nothing but upgrade.
contract DovraProxy is ERC1967Proxy {
    constructor(address initialLogic, address initialAdmin, bytes memory _data) payable ERC1967Proxy(initialLogic, _data) {
        ERC1967Utils.changeAdmin(initialAdmin);
    }

    modifier ifAdmin() {
        if (msg.sender == ERC1967Utils.getAdmin()) {
            _;
        } else {
            _fallback();
        }
    }

    function admin() external ifAdmin returns (address) {
        return ERC1967Utils.getAdmin();
    }

    function implementation() external ifAdmin returns (address) {
        return ERC1967Utils.getImplementation();
    }

    function upgradeTo(address newImplementation) external ifAdmin {
        ERC1967Utils.upgradeToAndCall(newImplementation, "");
    }

    function upgradeToAndCall(address newImplementation, bytes calldata data) external payable ifAdmin {
        ERC1967Utils.upgradeToAndCall(newImplementation, data);
    }

    receive() external payable {
        _fallback();
    }
}
